using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tidefinder.Platform;
using Tidefinder.State;
using Tidefinder.Testing;
using Tidefinder.World;

namespace Tidefinder.Bench;

/// <summary>
/// Whole frames of the real game, headless, stepped at 60 frames a second while a scripted hand sweeps
/// the detector from side to side. First a new player's runs, restarted as they end, so the frames that
/// rebuild a tile, end a run and reset the beach are measured with the rest: the mean and 99th percentile
/// of a frame in microseconds, the bytes allocated per measured frame, and the same for the frames that
/// begin and end inside a run (the menu and the results may allocate a little; a run should not). Then a
/// seasoned player's runs played on two stretches of the world: its first tiles, and its busiest zone.
/// </summary>
/// <remarks>
/// The measured loop itself allocates nothing: times go into an array made beforehand and the hand is
/// plain arithmetic, so every byte counted comes from the frames. Every warm-up lasts until the JIT has
/// settled (<see cref="JitSettling"/>), so the figures are those of the code a game settles into.
/// </remarks>
internal static class FrameBenchmark
{
    public const string Argument = "frame";

    private const float FrameSeconds = 1f / 60f;

    // Long enough to fill every pool, play the first run out and start the next; longer if the JIT has not
    // settled by then.
    private const int WarmUpFrames = 3000;
    private const int MeasuredFrames = 6000;

    // On a stretch of the world: enough to settle after the skim there (and for the JIT to settle), then a
    // few passes through it.
    private const int StretchWarmUpFrames = 600;
    private const int StretchFrames = 6000;

    // The run's first tiles of travel, the first zone and the start of the next.
    private const int FirstTiles = 5;

    public static int Run()
    {
        using var media = new HeadlessMedia(RepositoryContent.Folder, new ConsoleLog(), bakeFont: true);
        string figures = MeasureNewPlayer(media);
        string stretches = MeasureStretches(media);
        Console.WriteLine("frame: " + figures + " " + stretches);
        return 0;
    }

    private static string MeasureNewPlayer(HeadlessMedia media)
    {
        using HeadlessGame game = Play(media, new MemoryPreferenceStore());
        var hand = new Hand(game);
        var jit = new JitSettling();
        int warmUp = 0;
        for (; warmUp < WarmUpFrames || !jit.Settled; warmUp++)
        {
            hand.Move(warmUp);
            game.Harness.Step();
        }

        double jitSeconds = jit.ElapsedSeconds;
        long[] ticks = new long[MeasuredFrames];
        int runsBefore = game.Game.NumberOfRuns;
        long playingAllocated = 0;
        int playingFrames = 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            hand.Move(warmUp + frame);
            bool wasPlaying = game.IsPlaying;
            long frameBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            game.Harness.Step();
            ticks[frame] = Stopwatch.GetTimestamp() - start;
            long frameAllocated = GC.GetAllocatedBytesForCurrentThread() - frameBefore;
            if (wasPlaying && game.IsPlaying)
            {
                playingAllocated += frameAllocated;
                playingFrames++;
            }
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int runs = game.Game.NumberOfRuns - runsBefore;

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
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{MeasuredFrames} frames measured after {warmUp} ({jitSeconds:F1} s until the JIT settled), {runs} runs ended among them, {playingFrames} frames inside a run."));
        return string.Create(CultureInfo.InvariantCulture, $"mean_us={mean:F1} p99_us={p99:F1} alloc_bytes_per_frame={perFrame:F1} playing_alloc_bytes_per_frame={perPlayingFrame:F1}");
    }

    private static string MeasureStretches(HeadlessMedia media)
    {
        double firstTiles;
        using (HeadlessGame game = Play(media, SeasonedPlayer(media.DataFolder)))
        {
            var stretch = new WorldStretch(game, () => game.Main.Tiles.TotalTiles < FirstTiles);
            firstTiles = stretch.MeanMicroseconds(StretchWarmUpFrames, StretchFrames);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First tiles: tiles 0-{FirstTiles - 1} of travel, {StretchFrames} frames over {stretch.Passes} runs."));
        }

        double busiestZone;
        using (HeadlessGame game = Play(media, SeasonedPlayer(media.DataFolder)))
        {
            // The tile displays got their pools on the first frame, which the game has stepped.
            BusiestZone busiest = BusiestZone.Find(game.Main);
            var layouts = new HashSet<TileLayout>(busiest.Zone.Layouts);
            var stretch = new WorldStretch(game, () => AllShow(game.Main.Tiles.Displays, layouts));
            busiestZone = stretch.MeanMicroseconds(StretchWarmUpFrames, StretchFrames);
            Console.Error.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"Busiest zone: '{busiest.Zone.Name}', tiles {busiest.FirstTile}-{busiest.FirstTile + busiest.Zone.NumberOfTiles - 1}, {busiest.CollidersPerTile:F1} colliders a tile; {StretchFrames} frames with only its tiles on the stack, over {stretch.Passes} passes."));
        }

        return string.Create(CultureInfo.InvariantCulture, $"first_tiles_us={firstTiles:F1} busiest_zone_us={busiestZone:F1}");
    }

    /// <summary>The whole game over the progress in <paramref name="store"/>, at the window's usual rate.</summary>
    private static HeadlessGame Play(HeadlessMedia media, PreferenceStore store) =>
        new(media, new HeadlessGameOptions { FrameSeconds = FrameSeconds, Store = store });

    /// <summary>True while every tile display shows one of <paramref name="layouts"/>: the zone has the view to itself.</summary>
    private static bool AllShow(IReadOnlyList<TileDisplay> displays, HashSet<TileLayout> layouts)
    {
        for (int i = 0; i < displays.Count; i++)
        {
            if (displays[i].ActiveLayout is not { } layout || !layouts.Contains(layout))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Every upgrade track of the content at the top of its ladder: a seasoned player, whose battery
    /// carries a run to the world's end and whose bag does not fill up on the way.
    /// </summary>
    private static MemoryPreferenceStore SeasonedPlayer(string dataFolder)
    {
        var store = new MemoryPreferenceStore();
        using JsonDocument upgrades = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, "upgrades.json")));
        foreach (JsonProperty track in upgrades.RootElement.EnumerateObject())
        {
            // A level beyond a ladder's top is read as its top.
            store.SetInt(track.Value.GetProperty("saveKey").GetString()!, int.MaxValue);
        }

        return store;
    }
}
