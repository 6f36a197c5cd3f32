using System.Globalization;
using System.Text.RegularExpressions;

namespace Tidefinder.Bench;

/// <summary>
/// Start-up of the real game against a bare raylib window: each launched from the executables the build
/// copies beside the bench, timed from launch until it has drawn its first frame and exited, in pairs
/// (game, then bare window) so both see the same machine at the same moment. The first pair warms the
/// disk cache and is left out; the line gives the medians of the rest and the game's share over the bare
/// window, for time and for peak resident memory. The game keeps its rasterised art in a cache folder of
/// the bench's own: shared by every launch, the warm-up fills it and the measured launches find it, as a
/// returning player's would; for a first launch, each one gets an empty folder.
/// </summary>
internal static partial class StartupBenchmark
{
    public const string Argument = "startup";
    public const string FirstLaunchArgument = "first";

    // Where the bench's build publishes the two programs it launches.
    private const string LaunchedFolderName = "launched";

    private const int WarmUpPairs = 1;
    private const int MeasuredPairs = 5;
    private const double Mebibyte = 1024 * 1024;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static int Run(bool firstLaunch)
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("startup: needs a display, and neither DISPLAY nor WAYLAND_DISPLAY is set (run it in a desktop session or under a virtual X server, e.g. xvfb-run).");
            return 2;
        }

        string game = Executable("Tidefinder.Desktop");
        string bare = Executable("Tidefinder.BareWindow");
        DirectoryInfo scratch = Directory.CreateTempSubdirectory("tidefinder-startup-");
        try
        {
            return Measure(game, bare, scratch.FullName, firstLaunch);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private static int Measure(string game, string bare, string scratch, bool firstLaunch)
    {
        // One data folder for every launch: the warm-up makes it, as a first start would, and the
        // measured launches are a returning player's, the start that matters most.
        string dataFolder = Path.Combine(scratch, "data");
        string output = Path.Combine(scratch, "output.txt");
        var gameEnvironment = new Dictionary<string, string>
        {
            ["TIDEFINDER_DATA_DIR"] = dataFolder,
            ["TIDEFINDER_EXIT_AFTER_FRAMES"] = "1",
        };
        var bareEnvironment = new Dictionary<string, string>();

        var games = new List<ChildExit>();
        var bares = new List<ChildExit>();
        var firstFrames = new List<double>();
        for (int pair = 0; pair < WarmUpPairs + MeasuredPairs; pair++)
        {
            // The game's art cache lives under the XDG cache folder; the bare window reads none.
            gameEnvironment["XDG_CACHE_HOME"] = Path.Combine(scratch, firstLaunch ? "cache-" + pair : "cache");
            if (!Launch(game, gameEnvironment, output, out ChildExit gameExit) || !Launch(bare, bareEnvironment, output, out ChildExit bareExit))
            {
                return 1;
            }

            double? firstFrame = LoggedFirstFrame(Path.Combine(dataFolder, "tidefinder.log"));
            bool warmUp = pair < WarmUpPairs;
            Console.Error.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{(warmUp ? "warm-up" : "pair " + (pair - WarmUpPairs + 1))}: game {gameExit.Elapsed.TotalMilliseconds:F0} ms{Memory(gameExit)}, first frame {(firstFrame is { } ms ? ms.ToString("F0", CultureInfo.InvariantCulture) + " ms" : "not logged")}; bare window {bareExit.Elapsed.TotalMilliseconds:F0} ms{Memory(bareExit)}"));
            if (warmUp)
            {
                continue;
            }

            games.Add(gameExit);
            bares.Add(bareExit);
            if (firstFrame is { } logged)
            {
                firstFrames.Add(logged);
            }
        }

        double gameMs = Median(games.Select(e => e.Elapsed.TotalMilliseconds));
        double bareMs = Median(bares.Select(e => e.Elapsed.TotalMilliseconds));
        if (firstFrames.Count > 0)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The game's own log: first frame drawn a median {Median(firstFrames):F0} ms after launch."));
        }

        string memory;
        if (ChildLauncher.MeasuresPeakMemory)
        {
            double gameRss = Median(games.Select(e => e.PeakResidentBytes!.Value / Mebibyte));
            double bareRss = Median(bares.Select(e => e.PeakResidentBytes!.Value / Mebibyte));
            memory = string.Create(CultureInfo.InvariantCulture, $"peak_rss_mb={gameRss:F1} bare_rss_mb={bareRss:F1} rss_ratio={gameRss / bareRss:F2}");
        }
        else
        {
            Console.Error.WriteLine($"Peak resident memory is measured on Linux only (wait4 on the bench's own child); it cannot be measured on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}.");
            memory = "peak_rss_mb=unmeasured bare_rss_mb=unmeasured rss_ratio=unmeasured";
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup{(firstLaunch ? " (first launch)" : string.Empty)}: game_ms={gameMs:F0} bare_ms={bareMs:F0} ratio={gameMs / bareMs:F2} {memory}"));
        return 0;
    }

    private static bool Launch(string program, Dictionary<string, string> environment, string output, out ChildExit exit)
    {
        exit = ChildLauncher.Run(program, environment, output, Timeout);
        if (exit.Succeeded)
        {
            return true;
        }

        Console.Error.WriteLine($"startup: {Path.GetFileName(program)} ended with {exit.Describe()}; its output:");
        Console.Error.WriteLine(File.ReadAllText(output));
        return false;
    }

    /// <summary>The build publishes the game and the bare window, each with what it needs, into a folder of its own beside the bench.</summary>
    public static string Executable(string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, LaunchedFolderName, name, OperatingSystem.IsWindows() ? name + ".exe" : name);
        return File.Exists(path)
            ? path
            : throw new FileNotFoundException($"{name} is not published beside the bench; build the bench project (dotnet run builds it).", path);
    }

    /// <summary>The last launch line of the game's log, which counts from the process's start to its first frame.</summary>
    private static double? LoggedFirstFrame(string log)
    {
        if (!File.Exists(log))
        {
            return null;
        }

        double? last = null;
        foreach (string line in File.ReadLines(log))
        {
            Match match = FirstFrameLine().Match(line);
            if (match.Success)
            {
                last = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }

        return last;
    }

    private static string Memory(ChildExit exit) =>
        exit.PeakResidentBytes is { } bytes ? string.Create(CultureInfo.InvariantCulture, $" ({bytes / Mebibyte:F1} MiB peak)") : string.Empty;

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = [.. values.Order()];
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    [GeneratedRegex(@"first frame drawn (\d+) ms after launch")]
    private static partial Regex FirstFrameLine();
}
