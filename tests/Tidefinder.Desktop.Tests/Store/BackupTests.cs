using Tidefinder.Desktop.Services;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests.Store;

/// <summary>
/// The start-up backup only ever moves forward: a start that finds progress lost (a value whose seal
/// fails, a missing or displaced file, a lost key) takes what it can from the backup and leaves the
/// backup as it was; only a start that reads everything whole replaces it.
/// </summary>
public sealed class BackupTests
{
    private const string Balance = "wallet.balance";
    private const string Tutorial = "tutorial.completed";
    private const int GoodBalance = 12_345;

    [Fact]
    public void AValueWhoseSealFailsIsTakenFromTheBackupWhichStaysUntilTheFileReadsWhole()
    {
        using var folder = BackedUp();
        var backup = File.ReadAllBytes(folder.BackupPath);

        // One bit of the wallet's value flipped on the disk.
        folder.Execute($"UPDATE progress SET value = (value | 1) - (value & 1) WHERE key = '{Balance}'");

        using (var store = folder.Open())
        {
            Assert.Equal(GoodBalance, store.GetInt(Balance));
            Assert.True(store.GetBool(Tutorial));
        }

        Assert.Equal(backup, File.ReadAllBytes(folder.BackupPath));
        var line = Assert.Single(folder.Log.Entries);
        Assert.Contains($"\"{Balance}\"", line.Message, StringComparison.Ordinal);
        Assert.Contains(SaveFolder.BackupFileName, line.Message, StringComparison.Ordinal);

        // The good value went back into the file, so the next starts read it whole and move the backup on.
        folder.Log.Clear();
        using (var store = folder.Open())
        {
            Assert.Equal(GoodBalance, store.GetInt(Balance));
            store.SetInt(Balance, 20_000);
        }

        folder.Session(_ => { });
        Assert.Empty(folder.Log.Entries);
        File.Delete(folder.DatabasePath);
        using var restored = folder.Open();
        Assert.Equal(20_000, restored.GetInt(Balance));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("a folder in its place")]
    [InlineData("set aside, the restore cut short")]
    public void AMissingOrDisplacedFileIsRestoredFromTheBackupAndLogged(string loss)
    {
        using var folder = BackedUp();
        var backup = File.ReadAllBytes(folder.BackupPath);
        switch (loss)
        {
            case "deleted":
                File.Delete(folder.DatabasePath);
                break;
            case "a folder in its place":
                File.Delete(folder.DatabasePath);
                Directory.CreateDirectory(Path.Combine(folder.DatabasePath, "inside"));
                break;
            default:
                File.Move(folder.DatabasePath, Path.Combine(folder.Path, "progress-damaged-20250101-000000.db"));
                File.WriteAllBytes(folder.DatabasePath + ".restore.tmp", backup[..(backup.Length / 3)]);
                break;
        }

        using (var store = folder.Open())
        {
            Assert.Equal(GoodBalance, store.GetInt(Balance));
            Assert.True(store.GetBool(Tutorial));
            Assert.True(store.IsPersistent);
            store.SetInt(Balance, GoodBalance + 1);
        }

        Assert.Single(folder.Log.Entries, l => l.Message.Contains("restored the backup", StringComparison.Ordinal));
        Assert.DoesNotContain(folder.Log.Entries, l => l.Message.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Equal(backup, File.ReadAllBytes(folder.BackupPath));
        Assert.False(File.Exists(folder.DatabasePath + ".restore.tmp"));
        if (loss == "a folder in its place")
        {
            var aside = Assert.Single(Directory.GetDirectories(folder.Path));
            Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        }

        using var reopened = folder.Open();
        Assert.Equal(GoodBalance + 1, reopened.GetInt(Balance));
    }

    [Fact]
    public void AMissingFileWithoutABackupStartsFreshWithALogLine()
    {
        using var folder = new StoreFolder();
        folder.Session(store => store.SetInt(Balance, 5));
        File.Delete(folder.DatabasePath);
        File.Delete(folder.BackupPath);

        using var store = folder.Open();

        Assert.False(store.HasKey(Balance));
        Assert.Single(folder.Log.Entries, l => l.Message.Contains("missing", StringComparison.Ordinal) && l.Message.Contains("fresh progress", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a row deleted by hand")]
    [InlineData("the key file lost")]
    public void AStartThatLostProgressLeavesTheBackupAsItWas(string loss)
    {
        using var folder = BackedUp();
        var backup = File.ReadAllBytes(folder.BackupPath);
        if (loss == "the key file lost")
        {
            File.Delete(folder.KeyPath);
        }
        else
        {
            folder.Execute($"DELETE FROM progress WHERE key = '{Balance}'");
        }

        using (var store = folder.Open())
        {
            // A deleted row is still in the backup under the same key; a lost key leaves nothing verifiable.
            Assert.Equal(loss == "the key file lost" ? 0 : GoodBalance, store.GetInt(Balance));
        }

        Assert.Equal(backup, File.ReadAllBytes(folder.BackupPath));
    }

    [Fact]
    public void ADamagedBackupIsKeptAsideWhenASoundStartReplacesIt()
    {
        using var folder = BackedUp();
        var damaged = new byte[new FileInfo(folder.BackupPath).Length];
        File.WriteAllBytes(folder.BackupPath, damaged);

        folder.Session(store => Assert.Equal(GoodBalance, store.GetInt(Balance)));

        var aside = Assert.Single(Directory.GetFiles(folder.Path, $"progress.backup{SaveFolder.DamagedMarker}*.db"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.NotEqual(damaged, File.ReadAllBytes(folder.BackupPath));
        File.Delete(folder.DatabasePath);
        using var restored = folder.Open();
        Assert.Equal(GoodBalance, restored.GetInt(Balance));
    }

    [Fact]
    public void TheReadOnlySnapshotOpensTheNamedFileWhateverItsFolderIsCalled()
    {
        using var scratch = new StoreFolder();

        // "%41" is how a URI writes "A": read as one, this folder's file would be looked for in "aAb #1?".
        var odd = Path.Combine(scratch.Path, "a%41b #1?");
        using (var store = new SqlitePreferenceStore(odd, scratch.Log))
        {
            store.SetInt(Balance, 77);
        }

        var key = File.ReadAllBytes(Path.Combine(odd, SaveFolder.KeyFileName));
        using var snapshot = ProgressDatabase.OpenSnapshot(Path.Combine(odd, SaveFolder.DatabaseFileName), key);
        var rows = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        snapshot.ReadRows(rows, []);
        Assert.Equal(77, rows[Balance].Value);
    }

    /// <summary>A folder whose backup holds <see cref="GoodBalance"/>, as the file does.</summary>
    private static StoreFolder BackedUp()
    {
        var folder = new StoreFolder();
        folder.Session(store =>
        {
            store.SetInt(Balance, GoodBalance);
            store.SetBool(Tutorial, true);
        });

        // This start reads the file whole and backs it up.
        folder.Session(_ => { });
        Assert.Empty(folder.Log.Entries);
        return folder;
    }
}
