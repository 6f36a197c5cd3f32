/*
 * Puts the store where it cannot save: a data folder that cannot be made, a database locked by
 * another connection, and a folder or file without write permission. In each case values must
 * still read back from memory, Flush must return false and the trouble must be logged once. Where
 * the obstacle can be lifted, the test lifts it, expects Flush to succeed and checks the values in
 * a reopened store.
 */
using System.Runtime.Versioning;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests.Store;

public sealed class TroubleTests
{
    private const string Balance = "wallet.balance";
    private const string Runs = "game.runs";
    private const string TroubleLine = "cannot save right now";

    [Fact]
    public void ADataFolderThatCannotBeMadeLeavesTheGamePlayingInMemory()
    {
        using var folder = new StoreFolder();
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");

        // The path runs through a plain file, so creating the folder fails on any system and for
        // any user.
        using var store = new SqlitePreferenceStore(Path.Combine(blocker, "Tidefinder"), folder.Log);
        store.SetInt(Balance, 80);
        store.SetBool("tutorial.completed", true);

        Assert.False(store.IsPersistent);
        Assert.Equal(80, store.GetInt(Balance));
        Assert.True(store.GetBool("tutorial.completed"));
        Assert.True(store.HasKey(Balance));
        Assert.False(store.Flush());
        Assert.Single(folder.Log.Entries);
        // The blocking file is still the only entry, so the store put no files of its own next to
        // it.
        Assert.Equal(["not-a-folder"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void WritesBlockedByALockAreKeptInMemoryLoggedOnceAndSavedWhenItLifts()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            // Saved before the lock is taken, so the disk holds 1 while memory moves on to 2. The
            // reopened store must show 2.
            store.SetInt(Balance, 1);

            using (var other = folder.OpenRaw())
            {
                // Another process holding the write lock: the store's own writes are refused as busy.
                using var hold = other.CreateCommand();
                // BEGIN IMMEDIATE takes the write lock at once instead of at the first write. The
                // transaction is never committed; disposing the connection at the end of the block
                // rolls it back and frees the lock.
                hold.CommandText = "BEGIN IMMEDIATE";
                hold.ExecuteNonQuery();

                store.SetInt(Balance, 2);
                store.SetInt(Runs, 5);
                Assert.False(store.Flush());

                Assert.Equal(2, store.GetInt(Balance));
                Assert.Equal(5, store.GetInt(Runs));
                // The failed Flush drops nothing: Balance and Runs are both still waiting.
                Assert.Equal(2, store.PendingWriteCount);
                // Two writes and a Flush have failed by now, but the log has one line about it.
                Assert.Equal(1, folder.Log.Count(TroubleLine));
            }

            Assert.True(store.Flush());
            Assert.Equal(0, store.PendingWriteCount);
            Assert.Equal(1, folder.Log.Count("saving works again"));
        }

        using var reopened = folder.Open();
        Assert.Equal(2, reopened.GetInt(Balance));
        Assert.Equal(5, reopened.GetInt(Runs));
    }

    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("file")]
    [UnsupportedOSPlatform("windows")]
    public void AReadOnlySaveKeepsItsValuesAndTakesWritesInMemoryUntilItIsWritable(string readOnly)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions only");
        using var folder = new StoreFolder();
        // Root may write regardless of permission bits, so for that user the read-only setup would
        // have no effect and the test is skipped.
        Skip.IfNot(PermissionsAreEnforced(folder.Path), "file permissions are not enforced for this user (root), so nothing can be made read-only");
        folder.Session(store => store.SetInt(Balance, 40));
        var target = readOnly == "folder" ? folder.Path : folder.DatabasePath;
        var writable = File.GetUnixFileMode(target);
        // Clears the three write bits and leaves the others as they were. The old mode stays in a
        // variable so that it can be put back below.
        File.SetUnixFileMode(target, writable & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));

        using (var store = folder.Open())
        {
            Assert.Equal(40, store.GetInt(Balance));
            store.SetInt(Balance, 65);
            store.SetInt(Runs, 2);
            Assert.Equal(65, store.GetInt(Balance));
            // Unlike a folder that cannot be made, a read-only save still counts as persistent,
            // and its waiting writes can reach the disk later.
            Assert.True(store.IsPersistent);
            Assert.False(store.Flush());

            // SQLite gives the companions it creates the database's own permissions, so they are mended too.
            File.SetUnixFileMode(target, writable);
            foreach (var companion in Directory.GetFiles(folder.Path, SaveFolder.DatabaseFileName + "-*"))
            {
                File.SetUnixFileMode(companion, writable);
            }

            Assert.True(store.Flush());
        }

        Assert.Single(folder.Log.Entries, l => l.Level == LogLevel.Warning);
        using var reopened = folder.Open();
        Assert.Equal(65, reopened.GetInt(Balance));
        Assert.Equal(2, reopened.GetInt(Runs));
    }

    /// <summary>
    /// Tries a real write in a directory stripped of its write bit. An ordinary user gets
    /// UnauthorizedAccessException, hence true; root succeeds, hence false.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    private static bool PermissionsAreEnforced(string scratch)
    {
        var probe = Directory.CreateDirectory(Path.Combine(scratch, "probe")).FullName;
        File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(probe, "write-test"), "");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            // Runs on both return paths. The owner's permissions come back first, because deleting
            // a file inside a directory needs write access to it.
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe, recursive: true);
        }
    }
}
