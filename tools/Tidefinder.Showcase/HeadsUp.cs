using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.Showcase;

/// <summary>
/// The title and the coin counter across the top of the view on a shaded band, sized from the view's
/// width (a design width of 1080 pixels) every frame, so they follow a resize; the counter runs up
/// with group separators.
/// </summary>
internal sealed class HeadsUp : Component
{
    public const float OutlineBasePixels = 4f;
    public const float ShadowBasePixels = 3f;
    public const float ShadowAlpha = 0.35f;

    public const float DesignWidth = 1080f;
    public const float BandDesignHeight = TitleTop + TitleSize + CounterGap + CounterSize + BandBottomPad;

    private const float TitleSize = 120f;
    private const float CounterSize = 84f;
    private const float TitleTop = 40f;
    private const float CounterGap = 10f;
    private const float BandBottomPad = 56f;
    private const float BatteryTop = 268f;
    private const float BatteryHeight = 18f;
    private const float BatteryWidth = 560f;
    private const float BatteryInset = 4f;
    private const float BatterySeconds = 8f;
    private const string CounterFormat = "<sprite=coin> {0:N0}";
    private const int StartingCoins = 987_500;
    private const float CoinsPerSecond = 2_345f;

    private Label? title;
    private Label? counter;
    private ScreenQuad? band;
    private ScreenQuad? batteryTrack;
    private ScreenQuad? batteryFill;

    public void Setup(Label titleLabel, Label counterLabel, ScreenQuad shade, ScreenQuad track, ScreenQuad fill)
    {
        title = titleLabel;
        counter = counterLabel;
        band = shade;
        batteryTrack = track;
        batteryFill = fill;
    }

    protected override void Update()
    {
        if (title is null || counter is null || band is null || batteryTrack is null || batteryFill is null)
        {
            return;
        }

        ScreenState screen = Scene.Screen;
        float scale = screen.Width / DesignWidth;
        int coins = StartingCoins + (int)(Time.TimeSinceStart * CoinsPerSecond);
        counter.SetNumber(coins, CounterFormat);
        PlaceRow(title, screen.Width, TitleTop * scale, TitleSize * scale);
        PlaceRow(counter, screen.Width, (TitleTop + TitleSize + CounterGap) * scale, CounterSize * scale);
        band.Rect = new Rect(0f, 0f, screen.Width, BandDesignHeight * scale);

        // The battery drains and refills; its fill is one full-length bar cut to the charge by a clip.
        var track = new Rect((screen.Width - (BatteryWidth * scale)) / 2f, BatteryTop * scale, BatteryWidth * scale, BatteryHeight * scale);
        batteryTrack.Rect = track;
        var inner = new Rect(track.X + (BatteryInset * scale), track.Y + (BatteryInset * scale), track.Width - (2f * BatteryInset * scale), track.Height - (2f * BatteryInset * scale));
        float charge = 1f - (Time.TimeSinceStart / BatterySeconds % 1f);
        batteryFill.Rect = inner;
        batteryFill.Clip = inner with { Width = inner.Width * charge };
    }

    /// <summary>
    /// Gives a label the band's full width and one em of height at <paramref name="top"/>; the label's
    /// box is centred on its object, and its text hangs from the box's top edge, centred across.
    /// </summary>
    private static void PlaceRow(Label label, float width, float top, float fontSize)
    {
        label.FontSize = fontSize;
        label.Size = new Vector2(width, fontSize);
        label.Transform.LocalPosition = new Vector3(width / 2f, top + (fontSize / 2f), 0f);
    }
}
