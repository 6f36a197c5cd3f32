/*
 * Changes the database or the key file behind the store's back and checks what the next store
 * makes of it. Tests save values in a session, alter the files while no store is open, then
 * reopen. An edited row must read as missing and be logged by its key, while the other rows keep
 * their values. Losing the key file affects all the old rows at once, yet they stay in the table.
 */
using System.Runtime.Versioning;

namespace Tidefinder.Desktop.Tests.Store;

public sealed class TamperTests
{
    private const string Balance = "wallet.balance";
    private const string Ring = "treasures.Amber Ring";
    private const string Tutorial = "tutorial.completed";

    /// <summary>
    /// These two keys are equally long, and the test stores true under the first and false under
    /// the second, so accepting a copied row would turn the false into true.
    /// </summary>
    private const string Unlocked = "skins.unlocked.2";
    private const string Locked = "skins.unlocked.3";

    /// <summary>
    /// Each case gives a label for failure messages, the key whose row changes and the SQL that
    /// changes it. The copied rows show that a seal must hold for its own key only. 4294967296 is
    /// 2^32, which would turn into 0 if simply cut to 32 bits.
    /// </summary>
    public static TheoryData<string, string, string> Edits => new()
    {
        { "value raised", Balance, $"UPDATE progress SET value = 999999 WHERE key = '{Balance}'" },
        { "value and seal copied from a key of another length", Balance, CopyRow(Ring, Balance) },
        { "value and seal copied from a key of the same length", Locked, CopyRow(Unlocked, Locked) },
        { "type switched", Balance, $"UPDATE progress SET type = 2, value = 1 WHERE key = '{Balance}'" },
        { "seal cut short", Balance, $"UPDATE progress SET mac = substr(mac, 1, 16) WHERE key = '{Balance}'" },
        { "value out of range", Balance, $"UPDATE progress SET value = 4294967296 WHERE key = '{Balance}'" },
        { "row forged from scratch", Tutorial, $"INSERT INTO progress VALUES ('{Tutorial}', 2, 1, zeroblob(32))" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEditedRowReadsAsItsDefaultAndTheOtherKeysStand(string edit, string victim, string sql)
    {
        using var folder = new StoreFolder();
        folder.Session(store =>
        {
            // Tutorial is left unwritten here because the forged case inserts that row itself.
            store.SetInt(Balance, 500);
            store.SetInt(Ring, 42);
            store.SetBool(Unlocked, true);
            store.SetBool(Locked, false);
        });

        folder.Execute(sql);

        using var reopened = folder.Open();
        Assert.False(reopened.HasKey(victim), edit);
        // The victim is read as both types, since a rejected row must give the default whichever
        // type is asked for.
        Assert.Equal(0, reopened.GetInt(victim));
        Assert.False(reopened.GetBool(victim));
        Assert.Equal(victim == Balance ? 0 : 500, reopened.GetInt(Balance));
        Assert.Equal(42, reopened.GetInt(Ring));
        Assert.True(reopened.GetBool(Unlocked));
        // Locked holds false, which GetBool cannot tell from a missing key, so HasKey is asked
        // instead.
        Assert.Equal(victim != Locked, reopened.HasKey(Locked));
        // The victim has been looked up several times by now, yet it may be reported only once.
        var line = Assert.Single(folder.Log.Entries);
        Assert.Contains($"\"{victim}\"", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATamperedKeyWrittenAgainIsTrustedAgain()
    {
        using var folder = new StoreFolder();
        folder.Session(store => store.SetInt(Balance, 500));
        folder.Execute($"UPDATE progress SET value = 999999 WHERE key = '{Balance}'");

        folder.Session(store => store.SetInt(Balance, 30));

        // The session above opened the folder with the edited row still in it and may have logged
        // that. Only what the next opening reports counts.
        folder.Log.Clear();
        using var reopened = folder.Open();
        Assert.Equal(30, reopened.GetInt(Balance));
        Assert.Empty(folder.Log.Entries);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("cut short")]
    public void ALostKeyFileMakesOldRowsReadAsDefaultsWithoutDeletingThem(string loss)
    {
        using var folder = new StoreFolder();
        folder.Session(store =>
        {
            store.SetInt(Balance, 500);
            store.SetBool(Tutorial, true);
        });
        if (loss == "deleted")
        {
            File.Delete(folder.KeyPath);
        }
        else
        {
            // Seven bytes is too short for a key file, which has 32.
            File.WriteAllBytes(folder.KeyPath, new byte[7]);
        }

        using (var reopened = folder.Open())
        {
            Assert.Equal(0, reopened.GetInt(Balance));
            Assert.False(reopened.GetBool(Tutorial));
            reopened.SetInt(Ring, 3);
        }

        // The loss is reported in one line that counts the two old rows, not in a line per key;
        // the check on Balance below confirms that.
        var line = Assert.Single(folder.Log.Entries, l => l.Message.Contains("cannot be verified", StringComparison.Ordinal));
        Assert.Contains("2 value(s)", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(folder.Log.Entries, l => l.Message.Contains(Balance, StringComparison.Ordinal));
        // The two rows that cannot be verified are still there, and the new Ring row makes three.
        // SQLite integers arrive as long, hence 3L.
        Assert.Equal(3L, folder.Scalar("SELECT count(*) FROM progress"));
        // A key file cut short is set aside under a new name, while a deleted one leaves nothing
        // to keep.
        Assert.Equal(loss == "cut short" ? 1 : 0, Directory.GetFiles(folder.Path, "progress-damaged-*.key").Length);
        // Ring was written after the key was lost, so reading it in yet another store shows that
        // the replacement key was itself saved.
        using var again = folder.Open();
        Assert.Equal(3, again.GetInt(Ring));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void TheKeyFileIsReadableByItsOwnerOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions only");
        using var folder = new StoreFolder();
        folder.Session(store => store.SetInt(Balance, 1));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.KeyPath));
        Assert.Equal(32, new FileInfo(folder.KeyPath).Length);
    }

    /// <summary>
    /// Copies value and seal but not the type, which the two rows already share in both uses: int
    /// with int, bool with bool. CopyRow(Ring, Balance) thus puts 42 and Ring's seal into the
    /// Balance row.
    /// </summary>
    private static string CopyRow(string from, string to) =>
        $"UPDATE progress SET value = (SELECT value FROM progress WHERE key = '{from}'), " +
        $"mac = (SELECT mac FROM progress WHERE key = '{from}') WHERE key = '{to}'";
}
