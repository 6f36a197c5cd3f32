/*
 * Writes through one store, disposes it, and checks what a second store on the same folder reads
 * back. StoreFolder.Session covers opening, writing and closing, so the store opened after it has
 * only the files to go by. The last test differs: it keeps its store open and looks at the
 * database through a separate connection.
 */
namespace Tidefinder.Desktop.Tests.Store;

public sealed class PersistenceTests
{
    /// <summary>
    /// Zero is included because it equals GetInt's own default, and the two extremes because they
    /// are the ends of the int range. One key has letters outside ASCII.
    /// </summary>
    public static TheoryData<string, int> Ints => new()
    {
        { "wallet.balance", 0 },
        { "game.runs", 1 },
        { "skins.active", -1 },
        { "treasures.Amber Ring", int.MinValue },
        { "upgrades.bag", int.MaxValue },
        { "treasures.Ōkami Ψ", 123_456_789 },
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void AnIntSurvivesReopening(string key, int value)
    {
        using var folder = new StoreFolder();
        folder.Session(store => store.SetInt(key, value));

        using var reopened = folder.Open();
        Assert.True(reopened.HasKey(key));
        // 777 is not among the test values, so a lost row cannot pass for a stored one, not even
        // in the zero case.
        Assert.Equal(value, reopened.GetInt(key, defaultValue: 777));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoolSurvivesReopeningAndIsNotMistakenForAMissingKey(bool value)
    {
        using var folder = new StoreFolder();
        folder.Session(store => store.SetBool("preferences.sound_disabled", value));

        using var reopened = folder.Open();
        Assert.True(reopened.HasKey("preferences.sound_disabled"));
        // The default is the opposite of what was stored, so falling back to it fails the test: a
        // stored false is read with a default of true.
        Assert.Equal(value, reopened.GetBool("preferences.sound_disabled", defaultValue: !value));
    }

    [Fact]
    public void MissingKeysReadAsTheDefaultTheCallerNames()
    {
        using var folder = new StoreFolder();
        folder.Session(store => store.SetInt("game.runs", 3));

        using var reopened = folder.Open();
        Assert.False(reopened.HasKey("wallet.balance"));
        Assert.Equal(0, reopened.GetInt("wallet.balance"));
        Assert.Equal(-5, reopened.GetInt("wallet.balance", -5));
        Assert.False(reopened.GetBool("tutorial.completed"));
        Assert.True(reopened.GetBool("tutorial.completed", defaultValue: true));
    }

    [Fact]
    public void TheLastWriteOfAKeyWinsAndAReadOfTheOtherTypeGetsTheDefault()
    {
        using var folder = new StoreFolder();
        folder.Session(store =>
        {
            store.SetInt("skins.new.2", 9);
            store.SetInt("wallet.balance", 10);
            store.SetInt("wallet.balance", 25);
            // The key held the int 9 until this write. The bool replaces it, type included, so
            // GetInt further down gives its default of -1 and not the old 9.
            store.SetBool("skins.new.2", true);
        });

        using var reopened = folder.Open();
        Assert.Equal(25, reopened.GetInt("wallet.balance"));
        Assert.True(reopened.GetBool("skins.new.2"));
        Assert.Equal(-1, reopened.GetInt("skins.new.2", -1));
        Assert.True(reopened.GetBool("wallet.balance", defaultValue: true));
        Assert.Empty(folder.Log.Entries);
    }

    [Fact]
    public void EachWriteIsOnDiskBeforeItReturns()
    {
        using var folder = new StoreFolder();
        using var store = folder.Open();

        store.SetInt("wallet.balance", 40);

        // Read by a second connection while the store is still open: nothing waits for a save step.
        Assert.Equal(40L, folder.Scalar("SELECT value FROM progress WHERE key = 'wallet.balance'"));
        Assert.Equal(0, store.PendingWriteCount);
        // The journal mode is recorded in the database file, so this second connection sees what
        // the store chose. In this mode readers can work while another connection has the database
        // open.
        Assert.Equal("wal", folder.Scalar("PRAGMA journal_mode"));
    }
}
