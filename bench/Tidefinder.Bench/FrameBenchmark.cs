using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;
using Tidefinder.Platform;
using Tidefinder.Scenes;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Bench;

/// <summary>
/// Whole frames of the real game, headless: the scene built from the content folder with its art, font
/// and sounds (into a silent output), stepped at 60 frames a second while a scripted hand sweeps the
/// detector from side to side. Runs are restarted as they end, so the frames that rebuild a tile, end a
/// run and reset the beach are measured with the rest. Prints one line: mean and 99th percentile of a
/// frame in microseconds, the bytes allocated per measured frame, and the same for the frames that begin
/// and end inside a run (the menu and the results may allocate a little; a run should not).
/// </summary>
/// <remarks>
/// The measured loop itself allocates nothing: times go into an array made beforehand and the hand is
/// plain arithmetic, so every byte counted comes from the frames.
/// </remarks>
internal static class FrameBenchmark
{
    public const string Argument = "frame";

    private const float FrameSeconds = 1f / 60f;
    private const int ViewWidth = 1080;
    private const int ViewHeight = 1920;

    // Coarse art, as in the headless tests: sizes and outlines matter here, pixels do not.
    private const float PixelsPerUnit = 20f;

    // Long enough to fill every pool, play the first run out and start the next.
    private const int WarmUpFrames = 3000;
    private const int MeasuredFrames = 6000;

    // The hand sweeps most of the view's width and back every two seconds.
    private const float SweepSeconds = 2f;
    private const float SweepAmplitude = 0.4f;

    private const int Seed = 7;

    public static int Run()
    {
        string content = ContentFolder.Find();
        using SpriteRegistry sprites = SpriteRegistry.Load(Path.Combine(content, "sprites"), PixelsPerUnit);
        var log = new ConsoleLog();
        SoundLibrary sounds = SoundLibrary.LoadFolder(Path.Combine(content, "sounds"), log);
        FontBakeResult font = FontAtlasBaker.Bake(FontAtlasOptions.Default);

        var scene = new Scene(new SeededRandom(Seed));
        scene.Screen.SetSize(ViewWidth, ViewHeight);
        using var audio = new SilentAudioOutput();
        AudioSystem.Attach(scene, audio);
        if (font.Atlas is { } atlas)
        {
            // The cash and the results' totals draw the coin in front of their numbers, as in the window.
            var inline = new InlineSpriteSets();
            inline.Add("coin", [sprites.Get("ui/coin")]);
            TextSystem.Attach(scene, atlas, inline, log);
        }
        else
        {
            log.Write(LogLevel.Warning, "No font could be baked (" + font.Message + "); labels are measured without glyphs.");
        }

        var builder = new MainSceneBuilder(
            Path.Combine(content, "data"),
            sprites,
            sounds,
            new MemoryPreferenceStore(),
            new OfflineRemoteConfig(),
            new NoHapticService(),
            new ScriptedAdService(),
            new SilentAnalytics());
        MainScene game = builder.Build(scene);
        var hand = new Hand(scene, game);

        for (int frame = 0; frame < WarmUpFrames; frame++)
        {
            hand.Move(frame);
            scene.Step(FrameSeconds);
        }

        long[] ticks = new long[MeasuredFrames];
        int runsBefore = game.Assets.Game.NumberOfRuns;
        long playingAllocated = 0;
        int playingFrames = 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            hand.Move(WarmUpFrames + frame);
            bool wasPlaying = game.Assets.Game.CurrentState == Game.State.Playing;
            long frameBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            scene.Step(FrameSeconds);
            ticks[frame] = Stopwatch.GetTimestamp() - start;
            long frameAllocated = GC.GetAllocatedBytesForCurrentThread() - frameBefore;
            if (wasPlaying && game.Assets.Game.CurrentState == Game.State.Playing)
            {
                playingAllocated += frameAllocated;
                playingFrames++;
            }
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int runs = game.Assets.Game.NumberOfRuns - runsBefore;
        game.Unload();

        Array.Sort(ticks);
        double sum = 0;
        for (int i = 0; i < ticks.Length; i++)
        {
            sum += ticks[i];
        }

        double microsecondsPerTick = 1e6 / Stopwatch.Frequency;
        double mean = sum / ticks.Length * microsecondsPerTick;
        double p99 = ticks[(int)Math.Ceiling(ticks.Length * 0.99) - 1] * microsecondsPerTick;
        double perFrame = (double)allocated / MeasuredFrames;
        double perPlayingFrame = playingFrames == 0 ? 0 : (double)playingAllocated / playingFrames;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{MeasuredFrames} frames measured after {WarmUpFrames}, {runs} runs ended among them, {playingFrames} frames inside a run."));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame: mean_us={mean:F1} p99_us={p99:F1} alloc_bytes_per_frame={perFrame:F1} playing_alloc_bytes_per_frame={perPlayingFrame:F1}"));
        return 0;
    }

    /// <summary>
    /// The player: while a run is playing the finger is down and sweeps sideways on a sine; otherwise it
    /// taps whichever of the menu's play button and the results' claim button is showing, down one frame
    /// and up the next, so runs start and end through the real screens.
    /// </summary>
    private sealed class Hand(Scene scene, MainScene game)
    {
        public void Move(int frame)
        {
            InputState input = scene.Input;
            if (game.Assets.Game.CurrentState == Game.State.Playing)
            {
                float phase = frame * FrameSeconds / SweepSeconds * 2f * MathF.PI;
                float x = ViewWidth * (0.5f + (SweepAmplitude * MathF.Sin(phase)));
                input.SetPointer(new Vector2(x, ViewHeight / 2f), true);
                return;
            }

            TintButton button = game.PlayButton.SceneObject.ActiveInHierarchy ? game.PlayButton : game.ClaimButton;
            Vector2 at = button.SceneObject.ActiveInHierarchy
                ? button.SceneObject.GetComponent<RectTransform>()!.ViewRect.Center
                : new Vector2(ViewWidth / 2f, ViewHeight / 2f);
            input.SetPointer(at, frame % 2 == 0 && button.SceneObject.ActiveInHierarchy);
        }
    }

    /// <summary>Statistics go nowhere: the benchmark measures the game, not a recorder's copies.</summary>
    private sealed class SilentAnalytics : AnalyticsService
    {
        public override void Send(Event report)
        {
        }
    }

    private sealed class ConsoleLog : ILog
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine(level + ": " + message);
    }
}
