using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.Scenes;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Sim;

/// <summary>
/// The real game scene built from the content folder, stepped headless at a fixed frame time, with a hand
/// that presses the screens' buttons through pointer events as the window would feed them. Progress lives
/// in memory unless a store is given; the remote tuning is offline and no ad is ever ready, so the results
/// never offer one.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const int ViewWidth = 1080;
    public const int ViewHeight = 1920;

    // Coarse art: headless, only outlines and sizes matter.
    private const float PixelsPerUnit = 20f;

    private readonly SpriteRegistry sprites;

    public HeadlessGame(string contentFolder, int seed, float frameSeconds, ILog log)
        : this(contentFolder, seed, frameSeconds, log, new MemoryPreferenceStore())
    {
    }

    /// <summary>The same game over <paramref name="store"/> for its saved progress, which the caller owns.</summary>
    public HeadlessGame(string contentFolder, int seed, float frameSeconds, ILog log, PreferenceStore store)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
        sprites = SpriteRegistry.Load(Path.Combine(contentFolder, "sprites"), PixelsPerUnit);
        SoundLibrary sounds = SoundLibrary.LoadFolder(Path.Combine(contentFolder, "sounds"), log);
        Harness = new SceneHarness(frameSeconds, new SeededRandom(seed));
        Scene.Screen.SetSize(ViewWidth, ViewHeight);
        var builder = new MainSceneBuilder(
            Path.Combine(contentFolder, "data"),
            sprites,
            sounds,
            Store,
            new OfflineRemoteConfig(),
            new NoHapticService(),
            new ScriptedAdService(),
            new SilentAnalytics());
        Main = builder.Build(Scene);
        Harness.Step();
    }

    public PreferenceStore Store { get; }

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public MainScene Main { get; }

    public Game Game => Main.Assets.Game;

    public float FrameSeconds => Harness.FrameSeconds;

    /// <summary>A finger down and up on the middle of <paramref name="button"/>; false, with no input given, when it is not showing.</summary>
    public bool Tap(TintButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        Vector2 at = button.SceneObject.GetComponent<RectTransform>()!.ViewRect.Center;
        Scene.Input.SetPointer(at, true);
        Harness.Step();
        Scene.Input.SetPointer(at, false);
        Harness.Step();
        return true;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        ArgumentNullException.ThrowIfNull(done);
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds);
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

    public void Dispose()
    {
        Main.Unload();
        sprites.Dispose();
    }

    /// <summary>Statistics go nowhere: a campaign would otherwise keep every event of every run.</summary>
    private sealed class SilentAnalytics : AnalyticsService
    {
        public override void Send(Event report)
        {
        }
    }
}
