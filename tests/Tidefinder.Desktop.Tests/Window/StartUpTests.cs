/*
 * Launches the game as a child process with a hand-built environment and judges it by exit code,
 * standard error and the log in its data folder. Each test first asks DisplayServer for the X
 * server's path, which skips the test where none can run, then starts a VirtualDisplay and hands
 * the dictionary from Environment to DesktopAppProcess.Run. Launches within one test share the
 * data folder, so their log lines add up and the expected counts depend on how many launches came
 * before. Tests that need a game still playing poll that log through WaitForFirstFrame.
 */
using System.Diagnostics;
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

/// <summary>
/// The real game started as a player would, on a private virtual display: the environment cannot stop it
/// (no data folder at all means a session in memory, said once), and one data folder takes one game at a
/// time, through a lock that dies with its process.
/// </summary>
public sealed class StartUpTests : IDisposable
{
    private const int ShortRunFrames = 5;

    // Long enough for a second copy to start and give up while the first still plays.
    private const int LongRunFrames = 400;

    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan FirstFrameTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty folder and
    /// a log of its own.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-startup-");

    public void Dispose() => folder.Delete(recursive: true);

    [SkippableTheory]
    [InlineData("XDG_DATA_HOME under a file")]
    [InlineData("HOME under a file")]
    [InlineData("TIDEFINDER_DATA_DIR under a file")]
    public void WithoutAnyUsableDataFolderItPlaysInMemorySaysSoOnceAndExitsCleanly(string setting)
    {
        string server = DisplayServer();
        string blocker = Path.Combine(folder.FullName, "a-file");
        File.WriteAllText(blocker, "in the way");
        // A path below a regular file can never become a folder, whatever rights the user has, so
        // creating it is sure to fail.
        string underFile = Path.Combine(blocker, "below");

        using VirtualDisplay display = VirtualDisplay.Start(server);
        var environment = Environment(display, ShortRunFrames);
        // Environment sets this variable to a usable folder; it must go, or the two cases that
        // break XDG_DATA_HOME and HOME would not be put to the test. The default case sets it
        // again, to the blocked path.
        environment.Remove("TIDEFINDER_DATA_DIR");
        switch (setting)
        {
            case "XDG_DATA_HOME under a file":
                environment["XDG_DATA_HOME"] = underFile;
                break;
            case "HOME under a file":
                // Empty counts as unset, so the folder is looked for under HOME whatever the runner has.
                environment["HOME"] = underFile;
                environment["XDG_DATA_HOME"] = "";
                break;
            default:
                environment["TIDEFINDER_DATA_DIR"] = underFile;
                break;
        }

        AppRun run = DesktopAppProcess.Run(environment, RunTimeout);

        Assert.True(run.ExitCode == Program.Success, run.ToString());
        Assert.Single(run.StandardError.Split('\n'), line => line.Contains("kept in memory only", StringComparison.Ordinal));
        Assert.DoesNotContain("Unexpected", run.StandardError, StringComparison.Ordinal);
        // Apart from the blocker and the home folder made by Environment, nothing may have
        // appeared: the game must not have made a data folder here after all.
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(folder.FullName).Where(e => !e.EndsWith("home", StringComparison.Ordinal)).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void TheArtIsCachedForTheNextStartAndACacheFolderThatCannotBeMadeOnlyCostsTheCache()
    {
        string server = DisplayServer();
        using VirtualDisplay display = VirtualDisplay.Start(server);
        var environment = Environment(display, ShortRunFrames);
        // Both launches use the same dictionary, hence the same XDG_CACHE_HOME: the first finds it
        // empty and fills it, the second reads from it.
        AppRun first = DesktopAppProcess.Run(environment, RunTimeout);
        AppRun second = DesktopAppProcess.Run(environment, RunTimeout);
        string blocker = Path.Combine(folder.FullName, "a-file");
        File.WriteAllText(blocker, "in the way");
        // Only the cache moves beneath the blocker. The data folder stays usable, so the third
        // start is reported in the same log as the first two.
        environment["XDG_CACHE_HOME"] = Path.Combine(blocker, "cache");
        AppRun blocked = DesktopAppProcess.Run(environment, RunTimeout);

        foreach (AppRun run in new[] { first, second, blocked })
        {
            Assert.True(run.ExitCode == Program.Success, run.ToString());
        }

        // The log grows in launch order, so index 0 is the empty cache, 1 the filled one and 2 the
        // blocked one.
        string[] starts = [.. File.ReadAllLines(LogPath).Where(l => l.Contains("Start-up: first frame drawn", StringComparison.Ordinal))];
        Assert.True(starts.Length == 3, string.Join("\n", File.ReadAllLines(LogPath)));
        Assert.Contains("(0 from the art cache", starts[0], StringComparison.Ordinal);
        // The leading comma and space matter: without them a count such as "10 rasterised)" would
        // match too.
        Assert.True(starts[1].Contains(", 0 rasterised)", StringComparison.Ordinal), string.Join("\n", File.ReadAllLines(LogPath)));
        Assert.Contains("(0 from the art cache", starts[2], StringComparison.Ordinal);
        // One match over all three launches means the first two raised no such complaint.
        Assert.Single(File.ReadAllLines(LogPath), l => l.Contains("art cache folder", StringComparison.Ordinal) && l.Contains("cannot be made", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndExitsLeavingTheFirstToPlayOn()
    {
        string server = DisplayServer();
        using VirtualDisplay display = VirtualDisplay.Start(server);
        // Run returns only when its game has ended, so the first copy is run on another thread
        // while this one starts the second.
        Task<AppRun> first = Task.Run(() => DesktopAppProcess.Run(Environment(display, LongRunFrames), RunTimeout));
        WaitForFirstFrame(first);

        AppRun second = DesktopAppProcess.Run(Environment(display, ShortRunFrames), RunTimeout);
        // Checked before the first result is awaited: a first copy that had already ended would
        // have let go of the lock, and the second would have met no rival.
        Assert.False(first.IsCompleted, "the first copy ended before the second was tried, so nothing was shown");
        AppRun firstRun = first.GetAwaiter().GetResult();

        Assert.True(second.ExitCode == Program.AlreadyRunning, second.ToString());
        // Dropping empty entries removes the piece after the final newline, so Single demands
        // exactly one line of real text.
        string line = Assert.Single(second.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("already running", line, StringComparison.Ordinal);
        Assert.True(firstRun.ExitCode == Program.Success, firstRun.ToString());
        string[] log = File.ReadAllLines(LogPath);
        Assert.Single(log, l => l.Contains("already running", StringComparison.Ordinal));
        // Both copies write to this log, so a single first-frame line shows that the second gave
        // up before drawing.
        Assert.Single(log, l => l.Contains("Start-up: first frame drawn", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void ACopyThatCrashedNeverBlocksTheNextStart()
    {
        string server = DisplayServer();
        using VirtualDisplay display = VirtualDisplay.Start(server);
        AppRun crashed = DesktopAppProcess.Run(Environment(display, LongRunFrames), RunTimeout, (Process game) =>
        {
            // No task stands for this run, so null is passed and only the frame or the timeout
            // ends the wait.
            WaitForFirstFrame(null);
            // Kill gives the game no chance to clean up, so whatever a crash leaves behind is
            // still there for the next start.
            game.Kill();
        });
        Assert.NotEqual(Program.Success, crashed.ExitCode);

        AppRun next = DesktopAppProcess.Run(Environment(display, ShortRunFrames), RunTimeout);

        Assert.True(next.ExitCode == Program.Success, next.ToString());
        // One line is from the killed game, which was waited for before the kill, and one from its
        // successor.
        Assert.Equal(2, File.ReadAllLines(LogPath).Count(l => l.Contains("Start-up: first frame drawn", StringComparison.Ordinal)));
    }

    /// <summary>
    /// No test creates this folder; that is left to the game.
    /// </summary>
    private string DataPath => Path.Combine(folder.FullName, "data");

    private string LogPath => Path.Combine(DataPath, "tidefinder.log");

    private static string DisplayServer()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The game is started on a virtual X display, which only Linux has here.");
        string? server = VirtualDisplay.FindServer();
        Skip.If(server is null, $"{VirtualDisplay.ServerName} is not installed, so there is no virtual display to start the game on (install the xvfb package).");
        // Skip.If throws when the server is null, which the compiler cannot tell, hence the
        // null-forgiving operator.
        return server!;
    }

    /// <summary>
    /// Builds a new dictionary at each call, so a test may change its copy before launching without
    /// touching another run's.
    /// </summary>
    private Dictionary<string, string> Environment(VirtualDisplay display, int frames)
    {
        // Sound goes to ALSA's null device, so no missing sound card is logged.
        string home = Directory.CreateDirectory(Path.Combine(folder.FullName, "home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), Audio.AlsaSandbox.NullDevice + "\n");
        return new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Name,
            ["TIDEFINDER_DATA_DIR"] = DataPath,
            [HostTestHooks.ExitAfterFramesVariable] = $"{frames}",
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            ["XDG_CACHE_HOME"] = Path.Combine(home, ".cache"),
            ["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-sound-server"),
        };
    }

    /// <summary>Waits until the game has drawn its first frame, which it logs, so its lock is surely held.</summary>
    private void WaitForFirstFrame(Task? game)
    {
        var clock = Stopwatch.StartNew();
        // With a null game the comparison is null != true, which holds, so the loop then runs
        // until the frame is logged or the time is up.
        while (clock.Elapsed < FirstFrameTimeout && game?.IsCompleted != true)
        {
            if (File.Exists(LogPath) && ReadShared(LogPath).Contains("Start-up: first frame drawn", StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail(game?.IsCompleted == true ? $"the first copy ended early: {game}" : "the first copy drew no frame in time");
    }

    /// <summary>
    /// The game may still have the log open for writing while it is polled, so this handle
    /// tolerates writers and deletion; File.ReadAllText shares for reading only and could be
    /// refused.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
