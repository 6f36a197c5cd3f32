/*
 * Exercises FileLog and AtomicFile on real files in a temporary folder. The log tests cover many
 * writers at once and a path that cannot be opened; the atomic write tests cover replacing a
 * longer file and two ways for a write to fail. Each log is disposed before its output is
 * examined.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests.Store;

/// <summary>The log and the atomic side files the store (and the config cache) build on.</summary>
public sealed partial class SideFileTests
{
    [Fact]
    public void TheLogKeepsOneWholeLinePerMessageFromManyThreads()
    {
        using var folder = new StoreFolder();
        var path = Path.Combine(folder.Path, "logs", "tidefinder.log");
        const int Threads = 8;
        const int PerThread = 50;
        using (var log = new FileLog(path))
        {
            Parallel.For(0, Threads, t =>
            {
                for (var i = 0; i < PerThread; i++)
                {
                    // The message holds both kinds of line break. Each must come out as a single
                    // space, or the file would have more than 8 × 50 = 400 lines and LinePattern
                    // would not match.
                    log.Write((LogLevel)(i % 3), $"thread {t} message {i}\nwith a second line\r\nand a third");
                }
            });
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(Threads * PerThread, lines.Length);
        Assert.All(lines, line => Assert.Matches(LinePattern(), line));
        // The stamp is 24 characters: 10 for the date, the T, 12 for the time with milliseconds,
        // and the Z. The quoted Z is plain text to the parser, so AssumeUniversal is what makes
        // the result UTC and comparable with UtcNow.
        var stamp = DateTime.ParseExact(lines[0][..24], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.InRange(stamp, DateTime.UtcNow.AddHours(-1), DateTime.UtcNow.AddMinutes(1));
    }

    [Fact]
    public void ALogThatCannotOpenItsFileWritesToItsFallbackAndNeverThrows()
    {
        using var folder = new StoreFolder();
        // A plain file stands where the log's folder would have to be, so the log file cannot be
        // created, whatever the user's permissions.
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var fallback = new StringWriter();

        using (var log = new FileLog(Path.Combine(blocker, "tidefinder.log"), fallback))
        {
            log.Write(LogLevel.Error, "no audio device");
        }

        var lines = fallback.ToString().Split(System.Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The fallback receives the reason for the failure first, then the message itself with its
        // level.
        Assert.Equal(2, lines.Length);
        Assert.Contains("Cannot open the log file", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("ERROR no audio device", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void AnAtomicWriteReplacesTheWholeFileAndLeavesNoTemporaryFile()
    {
        using var folder = new StoreFolder();
        var path = Path.Combine(folder.Path, "config-cache.json");

        AtomicFile.WriteAllText(path, "{\"ShowRewardedAdChance\": 0.25, \"padding\": \"a long first answer\"}");
        // The second text is shorter than the first, so any remains of the old content would show
        // up in the comparison below.
        AtomicFile.WriteAllText(path, "{}");
        AtomicFile.WriteAllBytes(Path.Combine(folder.Path, "window.bin"), [1, 2, 3]);

        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(folder.Path, "window.bin")));
        // GetFiles promises no order, hence the sort. A temporary file left behind would appear as
        // an extra name.
        Assert.Equal(["config-cache.json", "window.bin"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AnAtomicWriteThatFailsLeavesTheOldContentAndThrows()
    {
        using var folder = new StoreFolder();
        var path = Path.Combine(folder.Path, "config-cache.json");
        AtomicFile.WriteAllText(path, "old");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(Path.Combine(folder.Path, "missing", "x.json"), "new"));
        // The parent folder exists this time, but the target name belongs to a directory, so it
        // cannot be replaced by a file.
        Directory.CreateDirectory(path + ".dir");
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path + ".dir", "new"));

        Assert.Equal("old", File.ReadAllText(path));
        // GetFiles does not list the directory made above, so the single entry is
        // config-cache.json and neither failed write left a file beside it.
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO|WARN|ERROR) thread \d message \d+ with a second line and a third$")]
    private static partial Regex LinePattern();
}
