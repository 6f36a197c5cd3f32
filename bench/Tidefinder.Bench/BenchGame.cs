using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;
using Tidefinder.Platform;
using Tidefinder.Scenes;
using Tidefinder.State;

namespace Tidefinder.Bench;

/// <summary>
/// The real game scene, headless: built from the content folder with its art, font and sounds (into a
/// silent output) over the progress in <paramref name="store"/>, in a view of a phone's shape (1080 × 1920 unless told), stepped at
/// 60 frames a second.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    public const int ViewWidth = 1080;
    public const int ViewHeight = 1920;

    private const int Seed = 7;

    private readonly SilentAudioOutput audio = new();

    public BenchGame(BenchMedia media, PreferenceStore store, int viewWidth = ViewWidth, int viewHeight = ViewHeight)
    {
        ArgumentNullException.ThrowIfNull(media);
        Scene = new Scene(new SeededRandom(Seed));
        Scene.Screen.SetSize(viewWidth, viewHeight);
        AudioSystem.Attach(Scene, audio);
        if (media.Font.Atlas is { } atlas)
        {
            // The cash and the results' totals draw the coin in front of their numbers, as in the window.
            var inline = new InlineSpriteSets();
            inline.Add("coin", [media.Sprites.Get("ui/coin")]);
            TextSystem.Attach(Scene, atlas, inline, media.Log);
        }
        else
        {
            media.Log.Write(LogLevel.Warning, "No font could be baked (" + media.Font.Message + "); labels are measured without glyphs.");
        }

        var builder = new MainSceneBuilder(
            Path.Combine(media.Content, "data"),
            media.Sprites,
            media.Sounds,
            store,
            new OfflineRemoteConfig(),
            new NoHapticService(),
            new ScriptedAdService(),
            new SilentAnalytics());
        Main = builder.Build(Scene);
    }

    public Scene Scene { get; }

    public MainScene Main { get; }

    public Game Game => Main.Assets.Game;

    public bool IsPlaying => Game.CurrentState == Game.State.Playing;

    public void Step() => Scene.Step(FrameSeconds);

    public void Dispose()
    {
        Main.Unload();
        audio.Dispose();
    }

    /// <summary>Statistics go nowhere: the benchmark measures the game, not a recorder's copies.</summary>
    private sealed class SilentAnalytics : AnalyticsService
    {
        public override void Send(Event report)
        {
        }
    }
}
