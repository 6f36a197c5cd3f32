using System.Globalization;
using System.Numerics;
using Tidefinder.Art;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// The desktop's rewarded ad: the game's own short showcase, drawn over the whole window. There is no
/// network: the "ad" becomes ready a short while after start-up (as a real one would once loaded) and
/// again the same while after each showing, for every placement alike.
/// <para>
/// The host's part, each frame while <see cref="IsShowing"/>: stop stepping the scene (the game's time
/// must not run while the player watches), call <see cref="Update"/> with the real frame time and the
/// pointer in window pixels, and <see cref="Draw"/> over the finished frame. <see cref="Resize"/> tells
/// the overlay the window's size.
/// </para>
/// <para>
/// Threading: readiness flips only when the timer's post is drained from the <see cref="MainThreadQueue"/>,
/// and every result is posted there too, so the game hears each result exactly once, on the main thread,
/// at the same point of a frame whichever way the ad ended, and never from inside <see cref="Show"/>.
/// </para>
/// </summary>
public sealed class HouseAdService : AdService, IDisposable
{
    public const float DefaultShowSeconds = 5f;

    public const string Title = "TIDEFINDER";
    public const string Tagline = "Sweep the sand. Dig up the gold.";
    public const string CloseLabel = "X";
    public const string RewardedLabel = "Reward earned!";

    public static readonly TimeSpan DefaultReadyDelay = TimeSpan.FromSeconds(3);

    private const string CountdownFormat = "Reward in {0}";

    // How wide the glint sweeping over the sand is, as a share of the window's width.
    private const float SweepShare = 0.14f;

    // Texts keep this share of the window's width clear at either side, shrinking to fit if they must.
    private const float TextMarginShare = 0.05f;

    // The beach the showing is set on, as shares of the window's height: sea from the first line, the
    // foam where it meets the sand, and the sand to the bottom.
    private const float SeaTop = 0.5f;
    private const float ShoreLine = 0.66f;
    private const float TitleTop = 0.2f;
    private const float ChestTop = 0.74f;

    // The coins that pop up out of the sand one after another as the showing plays.
    private const int CoinCount = 3;

    // The glint is the paper showing through; the close button is the ink, nearly opaque.
    private const float SweepAlpha = 70 / 255f;
    private const float CloseFillAlpha = 220 / 255f;

    private readonly MainThreadQueue queue;
    private readonly Palette palette;
    private readonly TimeSpan readyDelay;
    private readonly float showSeconds;
    private readonly ITimer timer;
    private readonly Action becomeReady;

    // One text per whole second left, built once so a frame of the countdown allocates nothing.
    private readonly string[] countdownTexts;

    private HouseAdLayout _layout = HouseAdLayout.For(0f, 0f);
    private bool ready;
    private bool disposed;
    private float _secondsLeft;
    private Action<ShowResult>? onResult;

    /// <param name="palette">The art's colours, which the showing is painted in.</param>
    public HouseAdService(MainThreadQueue queue, Palette palette, TimeProvider? time = null, TimeSpan? readyDelay = null, float showSeconds = DefaultShowSeconds)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(palette);
        TimeSpan delay = readyDelay ?? DefaultReadyDelay;
        ArgumentOutOfRangeException.ThrowIfLessThan(delay, TimeSpan.Zero, nameof(readyDelay));
        if (!float.IsFinite(showSeconds) || showSeconds <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(showSeconds), showSeconds, "An ad plays for a positive, finite time.");
        }

        this.queue = queue;
        this.palette = palette;
        this.readyDelay = delay;
        this.showSeconds = showSeconds;
        countdownTexts = BuildCountdownTexts(showSeconds);
        becomeReady = BecomeReady;
        timer = (time ?? TimeProvider.System).CreateTimer(_ => queue.Post(becomeReady), null, delay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>An ad is on screen: the host neither steps the scene nor feeds it input.</summary>
    public bool IsShowing => onResult is not null;

    /// <summary>Seconds of the showing still to play; 0 when nothing shows.</summary>
    public float SecondsLeft => IsShowing ? _secondsLeft : 0f;

    public HouseAdLayout Layout => _layout;

    public override bool IsReady(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        return ready && !IsShowing && !disposed;
    }

    public override void Show(string placementId, Action<ShowResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsReady(placementId))
        {
            // A second request while one shows fails on its own; the one on screen plays on.
            Deliver(onResult, ShowResult.Failed);
            return;
        }

        ready = false;
        _secondsLeft = showSeconds;
        this.onResult = onResult;
    }

    public void Resize(float width, float height) => _layout = HouseAdLayout.For(width, height);

    /// <summary>
    /// One frame of a showing: <paramref name="realSeconds"/> of the window's clock, whether the
    /// pointer at <paramref name="pointer"/> clicked, and whether the player asked to leave some other
    /// way (<paramref name="dismissed"/>: the back key), which counts as the close button. The clock goes
    /// first: a close on the very frame the countdown runs out still earns the reward the player sat through.
    /// </summary>
    public void Update(float realSeconds, Vector2 pointer, bool clicked, bool dismissed = false)
    {
        if (!IsShowing)
        {
            return;
        }

        if (float.IsFinite(realSeconds) && realSeconds > 0f)
        {
            _secondsLeft -= realSeconds;
        }

        if (_secondsLeft <= 0f)
        {
            End(ShowResult.Finished);
        }
        else if (dismissed || (clicked && _layout.CloseButton.Contains(pointer)))
        {
            End(ShowResult.Skipped);
        }
    }

    /// <summary>Draws the overlay over whatever the window shows; nothing while no ad shows.</summary>
    public void Draw(IHouseAdCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (!IsShowing)
        {
            return;
        }

        Rect screen = _layout.Screen;
        float played = Math.Clamp(1f - (_secondsLeft / showSeconds), 0f, 1f);
        float unit = MathF.Min(screen.Width, screen.Height);
        float line = MathF.Max(2f, MathF.Round(unit * 0.012f));

        // A beach of the game's own colours, opaque: nothing of the paused run shows through.
        canvas.Fill(screen, palette.Sky);
        DrawSky(canvas, unit, line);
        float seaTop = screen.Height * SeaTop;
        float shore = screen.Height * ShoreLine;
        canvas.Fill(new Rect(0f, seaTop, screen.Width, shore - seaTop), palette.Sea);
        canvas.Fill(new Rect(0f, seaTop, screen.Width, line * 2f), palette.SeaDeep);
        canvas.Fill(new Rect(0f, shore, screen.Width, screen.Height - shore), palette.Sand);
        canvas.Fill(new Rect(0f, shore, screen.Width, line * 3f), palette.WetSand);
        canvas.Fill(new Rect(0f, shore - line, screen.Width, line * 1.5f), palette.Foam);
        float sweepWidth = screen.Width * SweepShare;
        canvas.Fill(new Rect((played * (screen.Width + sweepWidth)) - sweepWidth, shore + (line * 3f), sweepWidth, screen.Height - shore - (line * 3f)), palette.Paper.WithAlpha(SweepAlpha));

        float titleTop = screen.Height * TitleTop;
        CentredText(canvas, Title, titleTop, _layout.TitleSize, palette.Gold);
        CentredText(canvas, Tagline, titleTop + (_layout.TitleSize * 1.5f), _layout.TextSize, palette.Paper);
        DrawCoins(canvas, played, unit, line);

        string countdown = countdownTexts[Math.Clamp((int)MathF.Ceiling(_secondsLeft), 0, countdownTexts.Length - 1)];
        Rect bar = _layout.ProgressBar;
        CentredText(canvas, countdown, bar.Y - (_layout.TextSize * 1.8f), _layout.TextSize, palette.Paper);
        canvas.Fill(Grown(bar, line), palette.Ink);
        canvas.Fill(bar, palette.Paper);
        canvas.Fill(bar with { Width = bar.Width * played }, palette.Gold);

        Rect close = _layout.CloseButton;
        canvas.Fill(Grown(close, line), palette.Paper);
        canvas.Fill(close, palette.Ink.WithAlpha(CloseFillAlpha));
        float closeSize = close.Height * 0.6f;
        float closeWidth = canvas.MeasureText(CloseLabel, closeSize);
        canvas.Text(CloseLabel, new Vector2(close.Center.X - (closeWidth * 0.5f), close.Center.Y - (closeSize * 0.5f)), closeSize, palette.Paper, palette.Ink);
    }

    /// <summary>Stops the timer; an ad still on screen (the window closed under it) ends as skipped.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        timer.Dispose();
        if (IsShowing)
        {
            End(ShowResult.Skipped);
        }
    }

    private void End(ShowResult result)
    {
        Action<ShowResult> callback = onResult!;
        onResult = null;
        _secondsLeft = 0f;
        Deliver(callback, result);
        if (!disposed)
        {
            // The next showing is "loaded" the same while later, as after start-up.
            timer.Change(readyDelay, Timeout.InfiniteTimeSpan);
        }
    }

    private void Deliver(Action<ShowResult> callback, ShowResult result) => queue.Post(() => callback(result));

    private void BecomeReady()
    {
        if (!disposed)
        {
            ready = true;
        }
    }

    private void CentredText(IHouseAdCanvas canvas, string text, float top, float size, Color color)
    {
        float room = _layout.Screen.Width * (1f - (2f * TextMarginShare));
        float width = canvas.MeasureText(text, size);
        if (width > room && width > 0f)
        {
            size *= room / width;
            width = canvas.MeasureText(text, size);
        }

        canvas.Text(text, new Vector2((_layout.Screen.Width - width) * 0.5f, top), size, color, palette.Ink);
    }

    /// <summary>A blocky sun and two clouds, in the same chunky pixels as the overlay's font.</summary>
    private void DrawSky(IHouseAdCanvas canvas, float unit, float line)
    {
        float sun = unit * 0.16f;
        var disc = new Rect(_layout.Screen.Width * 0.08f, _layout.Screen.Height * 0.05f, sun, sun);
        canvas.Fill(Grown(disc, line * 2f), palette.GoldLight);
        canvas.Fill(disc, palette.Gold);
        canvas.Fill(new Rect(disc.X + (line * 2f), disc.Y + (line * 2f), sun * 0.3f, sun * 0.3f), palette.GoldLight);

        float puff = unit * 0.06f;
        DrawCloud(canvas, new Vector2(_layout.Screen.Width * 0.62f, _layout.Screen.Height * 0.09f), puff);
        DrawCloud(canvas, new Vector2(_layout.Screen.Width * 0.18f, _layout.Screen.Height * 0.38f), puff * 0.8f);
    }

    private void DrawCloud(IHouseAdCanvas canvas, Vector2 at, float puff)
    {
        canvas.Fill(new Rect(at.X, at.Y + puff, puff * 5f, puff), palette.Paper);
        canvas.Fill(new Rect(at.X + puff, at.Y, puff * 2f, puff), palette.Paper);
        canvas.Fill(new Rect(at.X + (puff * 2.5f), at.Y + (puff * 0.4f), puff * 1.8f, puff * 0.6f), palette.Paper);
    }

    /// <summary>Gold coins rising out of the sand in turn, each once its share of the showing has played.</summary>
    private void DrawCoins(IHouseAdCanvas canvas, float played, float unit, float line)
    {
        float size = unit * 0.09f;
        float gap = size * 0.6f;
        float left = (_layout.Screen.Width - (CoinCount * size) - ((CoinCount - 1) * gap)) * 0.5f;
        float rest = _layout.Screen.Height * ChestTop;
        for (int i = 0; i < CoinCount; i++)
        {
            float rise = Math.Clamp((played * (CoinCount + 1)) - i, 0f, 1f);
            if (rise <= 0f)
            {
                continue;
            }

            var coin = new Rect(left + (i * (size + gap)), rest - (rise * size * 0.8f), size, size);
            canvas.Fill(Grown(coin, line), palette.Ink);
            canvas.Fill(coin, palette.GoldDark);
            canvas.Fill(new Rect(coin.X + line, coin.Y + line, coin.Width - (2f * line), coin.Height - (2f * line)), palette.Gold);
            canvas.Fill(new Rect(coin.X + (2f * line), coin.Y + (2f * line), line * 1.5f, coin.Height * 0.4f), palette.GoldLight);
        }
    }

    private static Rect Grown(Rect area, float by) =>
        new(area.X - by, area.Y - by, area.Width + (2f * by), area.Height + (2f * by));

    private static string[] BuildCountdownTexts(float seconds)
    {
        var texts = new string[(int)MathF.Ceiling(seconds) + 1];
        for (int i = 1; i < texts.Length; i++)
        {
            texts[i] = string.Format(CultureInfo.InvariantCulture, CountdownFormat, i);
        }

        texts[0] = RewardedLabel;
        return texts;
    }
}
