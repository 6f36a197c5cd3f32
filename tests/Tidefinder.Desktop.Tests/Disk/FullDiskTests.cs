/*
 * Runs the analytics writer and the preference store on a small disk that the test fills and then
 * frees, to check what survives a write that failed for lack of room. Each test uses the service
 * before and after the space returns, then reads the result back from the disk. The disk is
 * declared before the service or store, so it is unmounted after they have closed their files.
 */
using System.Text.Json;
using Tidefinder.Desktop.Services;
using Tidefinder.Platform;

namespace Tidefinder.Desktop.Tests.Disk;

/// <summary>A disk that fills up and frees again: nothing is torn, and what was played is saved once it can be.</summary>
public sealed class FullDiskTests
{
    private const int DiskBytes = 256 * 1024;

    [SkippableFact]
    public void AStatisticsLineCutByAFullDiskIsDroppedAndTheNextStartsOnItsOwn()
    {
        using var disk = Mount();
        var log = new RecordingLog();
        using (var service = new JsonLinesAnalyticsService(disk.Path, log))
        {
            service.GameStart(new Dictionary<string, object> { ["run"] = 1 });
            disk.Fill();

            // Longer than the room left in the file's last block, so the write stops part way.
            service.GameStart(new Dictionary<string, object> { ["note"] = new string('x', 20_000) });
            disk.Free();
            service.GameStart(new Dictionary<string, object> { ["run"] = 3 });
        }

        var lines = File.ReadAllLines(Path.Combine(disk.Path, JsonLinesAnalyticsService.FileName));
        // Run 1 was written before the fill and run 3 after the space returned. A torn remainder
        // of the note line would make Parse throw, or GetProperty fail for want of "run".
        Assert.Equal([1, 3], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("run").GetInt32()));
        Assert.Single(log.Entries);
    }

    [SkippableFact]
    public void AFirstStartOnAFullDiskPlaysOnAndSavesOnceSpaceReturns()
    {
        using var disk = Mount();
        var folder = Path.Combine(disk.Path, "Tidefinder");
        // Made before the fill, so the store meets a full disk and not a missing folder.
        Directory.CreateDirectory(folder);
        disk.Fill();
        var log = new RecordingLog();
        using (var store = new SqlitePreferenceStore(folder, log))
        {
            store.SetInt("wallet.balance", 90);
            store.SetBool("tutorial.completed", true);
            Assert.True(store.IsPersistent);
            // A failed flush must keep the values in memory: the flush after Free has to write
            // both settings without their being set again.
            Assert.False(store.Flush());
            Assert.Equal(90, store.GetInt("wallet.balance"));

            disk.Free();
            Assert.True(store.Flush());
        }

        // A second store has to read from the disk, so these values cannot come from the first
        // one's memory.
        using var reopened = new SqlitePreferenceStore(folder, log);
        Assert.Equal(90, reopened.GetInt("wallet.balance"));
        Assert.True(reopened.GetBool("tutorial.completed"));
    }

    private static SmallDisk Mount()
    {
        var disk = SmallDisk.TryMount(DiskBytes, out var reason);
        // Skip.If throws when the disk is null, so the return below is reached with a real one.
        Skip.If(disk is null, reason);
        return disk!;
    }
}
