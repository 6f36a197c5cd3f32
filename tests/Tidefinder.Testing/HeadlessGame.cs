using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;
using Tidefinder.Platform;
using Tidefinder.Scenes;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Testing;

/// <summary>
/// The real game scene built from the real content with no window, on a stepped clock, in a view of a
/// phone's shape, with a hand that presses the screens' buttons and drags as the window's pointer would.
/// The remote tuning is offline and no ad is ready unless the caller says so, so the results offer none.
/// </summary>
/// <remarks>The constructor steps the first frame, on which the components start and the menu shows.</remarks>
public class HeadlessGame : IDisposable
{
    public const int ViewWidth = 1080;
    public const int ViewHeight = 1920;

    public HeadlessGame(HeadlessMedia media, HeadlessGameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(media);
        options ??= new HeadlessGameOptions();
        Store = options.Store ?? new MemoryPreferenceStore();
        Harness = new SceneHarness(options.FrameSeconds, new SeededRandom(options.Seed));
        Scene.Screen.SetSize(options.ViewWidth, options.ViewHeight);
        if (media.Font?.Atlas is { } atlas)
        {
            // The cash and the results' totals draw the coin in front of their numbers, as in the window.
            var inline = new InlineSpriteSets();
            inline.Add("coin", [media.Sprites.Get("ui/coin")]);
            TextSystem.Attach(Scene, atlas, inline, media.Log);
        }

        AdService = options.Ads?.Invoke(Scene) ?? new ScriptedAdService();
        var builder = new MainSceneBuilder(
            options.DataFolder ?? media.DataFolder,
            media.Sprites,
            media.Sounds,
            Store,
            options.RemoteConfig ?? new OfflineRemoteConfig(),
            new NoHapticService(),
            AdService,
            options.Analytics ?? new SilentAnalyticsService());
        Main = builder.Build(Scene, options.Shaker);
        Harness.Step();
    }

    /// <summary>The middle of the default view, where a drag that steers starts: the detector's pose at rest.</summary>
    public static Vector2 ViewMiddle => new(ViewWidth / 2f, ViewHeight / 2f);

    public PreferenceStore Store { get; }

    /// <summary>The ads the game was built with.</summary>
    public AdService AdService { get; }

    /// <summary>The scripted ads, never ready unless the caller says so; only a game built without ads of its own has them.</summary>
    public ScriptedAdService Ads => AdService as ScriptedAdService
        ?? throw new InvalidOperationException($"This game's ads are a {AdService.GetType().Name}, not scripted ones.");

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public float FrameSeconds => Harness.FrameSeconds;

    public MainScene Main { get; }

    public Game Game => Main.Assets.Game;

    public bool IsPlaying => Game.CurrentState == Game.State.Playing;

    /// <summary>World position of the coil's centre.</summary>
    public Vector2 CoilCentre => Vector2.Transform(Main.Coil.Offset, Main.Detector.Transform.WorldMatrix);

    public void Dispose()
    {
        Main.Unload();
        GC.SuppressFinalize(this);
    }

    /// <summary>The middle of <paramref name="button"/> in the view, where the last frame laid it out.</summary>
    public static Vector2 CentreOf(TintButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.SceneObject.GetComponent<RectTransform>()!.ViewRect.Center;
    }

    /// <summary>
    /// Puts the finger on the view's middle line, <paramref name="across"/> of the way from its middle to
    /// its right edge (-1 is the left edge), down or up; no frame is stepped.
    /// </summary>
    public void Point(float across, bool down) =>
        Scene.Input.SetPointer(new Vector2((across + 1f) / 2f * Scene.Screen.Width, Scene.Screen.Height / 2f), down);

    /// <summary>A finger down and up on the middle of <paramref name="button"/>, a frame each; false, with no input given, when it is not showing.</summary>
    public bool Tap(TintButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        Vector2 at = CentreOf(button);
        Scene.Input.SetPointer(at, true);
        Harness.Step();
        Scene.Input.SetPointer(at, false);
        Harness.Step();
        return true;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most the frames that cover <paramref name="seconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        ArgumentNullException.ThrowIfNull(done);
        int frames = FramesCovering(seconds);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            Harness.Step();
        }

        return done();
    }

    // The division of two floats lands a hair above a whole count (1 s at 1/60 s gives 60.000002), which
    // must not cost an extra frame.
    private int FramesCovering(float seconds) => (int)Math.Ceiling((seconds / (double)FrameSeconds) - 1e-4);
}
