/*
 * Checks the CSV file of frame timings through real files in a temporary folder. Open passes
 * FrameStatsWriter a lookup function in place of the process environment, and a writer must be
 * disposed before the whole file can be read back. xUnit makes a new instance of the class for
 * each test, so the folder and the log are not shared between tests.
 */
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class FrameStatsWriterTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-stats-");
    private readonly RecordingLog log = new();

    private string StatsPath => Path.Combine(folder.FullName, "frames.csv");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void WritesAHeaderOnceThenOneLinePerFrameAcrossSessions()
    {
        using (FrameStatsWriter writer = Open())
        {
            writer.Record(1, 120, 30, 2500, 16667);
            writer.Record(2, 0, 0, 1800, 16650);
        }

        // The second session finds a file that already has its header, so it must append without
        // writing another; its second value is too large for 32 bits.
        using (FrameStatsWriter writer = Open())
        {
            writer.Record(1, 9_876_543_210, 1, 2, 3);
        }

        Assert.Equal(
            [FrameStatsWriter.Header, "1,120,30,2500,16667", "2,0,0,1800,16650", "1,9876543210,1,2,3"],
            File.ReadAllLines(StatsPath));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void WritesOutAsTheBufferFillsNotOnlyAtTheEnd()
    {
        const int Frames = 5000;
        using FrameStatsWriter writer = Open();
        for (int frame = 1; frame <= Frames; frame++)
        {
            writer.Record(frame, long.MaxValue, long.MaxValue, long.MaxValue, long.MaxValue);
        }

        string[] sofar = ReadWhileOpen();
        // At least the header and one frame have reached the disk, yet fewer than the 5001 lines
        // of the full file. The last line may be cut short, so only the first is compared.
        Assert.InRange(sofar.Length, 2, Frames);
        Assert.Equal(FrameStatsWriter.Header, sofar[0]);

        writer.Dispose();
        string[] all = File.ReadAllLines(StatsPath);
        Assert.Equal(Frames + 1, all.Length);
        Assert.Equal($"{Frames},{long.MaxValue},{long.MaxValue},{long.MaxValue},{long.MaxValue}", all[^1]);
    }

    [Fact]
    public void RecordingAFrameAllocatesNothing()
    {
        using FrameStatsWriter writer = Open();
        // The first record is made before measuring, so one-time costs are not counted.
        writer.Record(1, 1, 1, 1, 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 2; frame < 200; frame++)
        {
            writer.Record(frame, frame * 3, frame * 5, frame * 7, frame * 11);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsLoggedAndNothingIsRecorded()
    {
        string nowhere = Path.Combine(folder.FullName, "missing", "frames.csv");

        Assert.Null(FrameStatsWriter.FromEnvironment(name => name == FrameStatsWriter.Variable ? nowhere : null, log));
        Assert.Contains(log.Lines, line => line.StartsWith("Warning:", StringComparison.Ordinal) && line.Contains(nowhere, StringComparison.Ordinal));

        // With the variable unset there is no writer either, but that is no fault: the log still
        // holds only the earlier warning.
        Assert.Null(FrameStatsWriter.FromEnvironment(_ => null, log));
        Assert.Single(log.Lines);
    }

    private FrameStatsWriter Open() =>
        FrameStatsWriter.FromEnvironment(name => name == FrameStatsWriter.Variable ? StatsPath : null, log)
        ?? throw new InvalidOperationException(string.Join('\n', log.Lines));

    private string[] ReadWhileOpen()
    {
        // The writer still has the file open, so this reader must allow others to write;
        // File.ReadAllLines does not, and could be refused.
        using var stream = new FileStream(StatsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
