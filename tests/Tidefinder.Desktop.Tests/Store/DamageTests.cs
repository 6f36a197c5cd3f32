/*
 * Overwrites the store's database with unusable bytes and checks what the next open or write
 * recovers. Two tests damage a closed file, and opening it must restore the backup or, without a
 * sound one, start empty. The third damages the file under an open store, which must rewrite it
 * from the values it holds in memory. Each test finally reopens the store to prove that what was
 * written after the recovery reached the disk.
 */
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests.Store;

public sealed class DamageTests
{
    private const string Balance = "wallet.balance";
    private const string Tutorial = "tutorial.completed";

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("zero-filled")]
    public void ADamagedFileIsKeptAsideAndTheStartUpBackupRestored(string damage)
    {
        using var folder = new StoreFolder();
        folder.Session(store =>
        {
            store.SetInt(Balance, 100);
            store.SetBool(Tutorial, true);
        });

        // The second start backs up what the first saved; what the second adds is only in the damaged file.
        folder.Session(store => store.SetInt(Balance, 250));
        var damaged = Damage(folder.DatabasePath, damage);

        using (var store = folder.Open())
        {
            Assert.Equal(100, store.GetInt(Balance));
            Assert.True(store.GetBool(Tutorial));
            Assert.True(store.IsPersistent);
            // A new value after the recovery, so that reading 300 below shows the restored file
            // takes and keeps writes.
            store.SetInt(Balance, 300);
        }

        var aside = Assert.Single(folder.DamagedDatabases());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Single(folder.Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        Assert.Single(folder.Log.Entries, l => l.Message.Contains("restored the backup", StringComparison.Ordinal));
        using var reopened = folder.Open();
        Assert.Equal(300, reopened.GetInt(Balance));
        Assert.Equal("ok", folder.Scalar("PRAGMA integrity_check"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged too")]
    public void WithoutASoundBackupFreshProgressBegins(string backup)
    {
        using var folder = new StoreFolder();
        folder.Session(store => store.SetInt(Balance, 100));
        Damage(folder.DatabasePath, "garbage");
        if (backup == "missing")
        {
            File.Delete(folder.BackupPath);
        }
        else
        {
            // Damage reads the file before overwriting it, so this case relies on the single
            // session above having left a backup.
            Damage(folder.BackupPath, "zero-filled");
        }

        using (var store = folder.Open())
        {
            Assert.False(store.HasKey(Balance));
            store.SetInt(Balance, 7);
        }

        Assert.NotEmpty(folder.DamagedDatabases());
        Assert.Single(folder.Log.Entries, l => l.Message.Contains("fresh progress", StringComparison.Ordinal));
        using var reopened = folder.Open();
        Assert.Equal(7, reopened.GetInt(Balance));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("zero-filled")]
    public void AFileDamagedDuringPlayIsKeptAsideAndRewrittenFromMemory(string damage)
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.SetInt(Balance, 100);
            store.SetBool(Tutorial, true);

            // Fold the log into the file first, so the damage lands on pages SQLite must read back.
            folder.Scalar("PRAGMA wal_checkpoint(TRUNCATE)");
            var original = File.ReadAllBytes(folder.DatabasePath);
            // Overwrites the same file in place while the store has it open, which is why the
            // sharing mode admits other readers and writers.
            using (var stream = new FileStream(folder.DatabasePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
                var damaged = Damaged(original, damage);
                stream.Write(damaged);
                // Writing alone would leave the old tail in the truncated case: 8192 bytes
                // overwritten with 4096 would still be 8192 long.
                stream.SetLength(damaged.Length);
            }

            store.SetInt(Balance, 130);
            // Nothing may be left waiting: the write that met the damage must itself have gone
            // through.
            Assert.Equal(0, store.PendingWriteCount);
        }

        Assert.Single(folder.DamagedDatabases());
        Assert.Single(folder.Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("during play", StringComparison.Ordinal));
        using var reopened = folder.Open();
        Assert.Equal(130, reopened.GetInt(Balance));
        // The flag was set before the damage and not since, so it shows that the rewrite covers
        // more than the value last set.
        Assert.True(reopened.GetBool(Tutorial));
    }

    /// <summary>Damages a closed database file in place and returns its new bytes.</summary>
    private static byte[] Damage(string path, string how)
    {
        // A clean close folds the write-ahead log into the file; were it left over, it could mask the damage.
        Assert.False(File.Exists(path + "-wal"), "the store left its write-ahead log behind");
        var damaged = Damaged(File.ReadAllBytes(path), how);
        File.WriteAllBytes(path, damaged);
        return damaged;
    }

    private static byte[] Damaged(byte[] original, string how)
    {
        // With two pages or more, halving still leaves a whole first page, so the truncated file
        // begins properly but ends early: 8192 bytes become 4096.
        Assert.True(original.Length >= 2 * 4096, "the fixture needs a file of more than one page");
        return how switch
        {
            "garbage" => RandomBytes(original.Length),
            "truncated" => original[..(original.Length / 2)],
            "zero-filled" => new byte[original.Length],
            _ => throw new ArgumentOutOfRangeException(nameof(how), how, null),
        };
    }

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }
}
