/*
 * Checks how the game's data folder is prepared, which permissions it and its files end up with,
 * how the log treats a symbolic link, and that the folder is held by one lock at a time. The tests
 * work on real files under a temporary scratch folder and hand DataFolder.Prepare a lookup
 * function in place of the environment. The umask test changes a process-wide setting, so it
 * restores the old mask even when an assertion fails.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Tidefinder.Desktop.Host;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests.Folder;

/// <summary>The data folder: found or refused without a throw, the player's alone whatever the umask, one game at a time.</summary>
public sealed partial class DataFolderTests : IDisposable
{
    private const UnixFileMode FolderOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Nine set bits, 0777: read, write and execute for owner, group and others.
    /// </summary>
    private const UnixFileMode Everyone = (UnixFileMode)0b111_111_111;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases do not see one
    /// another's files.
    /// </summary>
    private readonly DirectoryInfo scratch = Directory.CreateTempSubdirectory("tidefinder-folder-");

    public void Dispose() => scratch.Delete(recursive: true);

    [Theory]
    [InlineData("under a file")]
    [InlineData("deep under a file")]
    public void AFolderThatCannotBeMadeIsAnsweredWithItsReasonNotAThrow(string where)
    {
        var blocker = Path.Combine(scratch.FullName, "a-file");
        File.WriteAllText(blocker, "in the way");
        // Both paths run through a regular file, where no directory can be made, even by root. The
        // deep one also has missing levels between the file and the wanted folder.
        var wanted = where == "under a file" ? Path.Combine(blocker, "Tidefinder") : Path.Combine(blocker, "x", "y", "Tidefinder");

        // The lookup answers for the override variable and gives null for other names, so the
        // machine's own settings do not steer the result.
        var folder = DataFolder.Prepare(name => name == DataFolder.OverrideVariable ? wanted : null, out var problem);

        Assert.Null(folder);
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void UnderAWideUmaskTheFolderIs0700AndEveryFileInIt0600()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions only");
        var wanted = Path.Combine(scratch.FullName, "new", "Tidefinder");
        // With a mask of 0 the system strips no permission bits, so a file created with the usual
        // 0666 would stay open to others and fail the check below. The call returns the old mask,
        // which the finally block puts back.
        var before = Umask(0);
        try
        {
            var folder = DataFolder.Prepare(name => name == DataFolder.OverrideVariable ? wanted : null, out _);
            Assert.Equal(wanted, folder);
            UseEveryFile(folder!);
        }
        finally
        {
            Umask(before);
        }

        Assert.Equal(FolderOnly, File.GetUnixFileMode(wanted));
        var entries = Directory.GetFileSystemEntries(wanted);
        // Guards the check that follows, which would pass on an empty folder. The message lists
        // what was found.
        Assert.True(entries.Length >= 8, string.Join(", ", entries));
        Assert.All(entries, entry => Assert.True(File.GetUnixFileMode(entry) == FileOnly, $"{Path.GetFileName(entry)} is {File.GetUnixFileMode(entry)}"));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void AFolderLeftOpenToOthersIsClosedWithItsFiles()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions only");
        var wanted = Directory.CreateDirectory(Path.Combine(scratch.FullName, "Tidefinder")).FullName;
        var key = Path.Combine(wanted, SaveFolder.KeyFileName);
        File.WriteAllBytes(key, new byte[32]);
        // File and folder start at 0777 and already exist, so Prepare has to tighten what it
        // finds, not just create new entries with the right mode.
        File.SetUnixFileMode(key, Everyone);
        File.SetUnixFileMode(wanted, Everyone);

        Assert.Equal(wanted, DataFolder.Prepare(name => name == DataFolder.OverrideVariable ? wanted : null, out _));

        Assert.Equal(FolderOnly, File.GetUnixFileMode(wanted));
        Assert.Equal(FileOnly, File.GetUnixFileMode(key));
    }

    [Fact]
    public void TheLogIsNeverWrittenThroughASymbolicLink()
    {
        var target = Path.Combine(scratch.FullName, "elsewhere.txt");
        File.WriteAllText(target, "");
        var logPath = Path.Combine(scratch.FullName, "tidefinder.log");
        // The link's target exists and is writable, so a log that followed the link would succeed
        // and leave its line there. The empty target and the text on stderr together show that the
        // line was diverted, not lost.
        File.CreateSymbolicLink(logPath, target);
        var stderr = new StringWriter();

        using (var log = new FileLog(logPath, stderr))
        {
            log.Write(LogLevel.Warning, "a fault worth a line");
        }

        Assert.Equal("", File.ReadAllText(target));
        Assert.Contains("symbolic link", stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains("a fault worth a line", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void OneCopyHoldsTheFolderUntilItLetsGo()
    {
        var folder = scratch.FullName;
        using (var first = InstanceLock.TryAcquire(folder, out var firstHeld, out _))
        {
            Assert.NotNull(first);
            Assert.False(firstHeld);

            // Tried while the first lock is still held. A null result alone could be some other
            // failure; the held flag tells that another holder is the cause.
            Assert.Null(InstanceLock.TryAcquire(folder, out var secondHeld, out var problem));
            Assert.True(secondHeld, problem);
        }

        // The first lock was disposed at the end of the block above, so the folder must be free to
        // take again.
        using var next = InstanceLock.TryAcquire(folder, out var nextHeld, out _);
        Assert.NotNull(next);
        Assert.False(nextHeld);
    }

    /// <summary>Makes every file the game keeps in its data folder.</summary>
    private static void UseEveryFile(string folder)
    {
        var log = new RecordingLog();
        using (var fileLog = new FileLog(Path.Combine(folder, "tidefinder.log")))
        {
            fileLog.Write(LogLevel.Info, "started");
        }

        using (InstanceLock.TryAcquire(folder, out _, out _))
        {
            // Held and let go.
        }

        // The second pass opens a store that already exists and changes 10 to 11, so files that
        // appear on a later start are covered too.
        for (var start = 0; start < 2; start++)
        {
            using var store = new SqlitePreferenceStore(folder, log);
            store.SetInt("wallet.balance", 10 + start);
        }

        using (var analytics = new JsonLinesAnalyticsService(folder, log))
        {
            analytics.GameStart(new Dictionary<string, object> { ["run"] = 1 });
        }

        Assert.True(new WindowSettingsFile(folder, log).Save(WindowSettings.Default));
        // Written directly under the cache's name, which spares this helper a server and a fetch.
        AtomicFile.WriteAllText(Path.Combine(folder, HttpRemoteConfig.CacheFileName), "{\"ShowRewardedAdChance\":0.5}");
        // Shows that the store, the analytics and the window settings reported no trouble, so the
        // files checked afterwards come from normal runs.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// umask has no failure result, so no error code is asked for. The import's body is generated
    /// at build time, which is why both the method and the class are partial.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial uint Umask(uint mask);
}
