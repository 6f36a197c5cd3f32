/*
 * Tests single skins in a small world that supplies the wallet, upgrades, treasures and a store
 * that lists its writes. A skin's Load reads its unlocked and new marks, announces them and then
 * runs CheckUnlocked, which asks MeetsRequirement and stores both marks the first time it is met.
 * ClearNew and Reset undo those marks. Most tests compare three things together: the flags, the
 * exact list of writes and the trace of OnNewChanged, because a change in the order or number of
 * these is what they exist to catch.
 */
using Tidefinder.Progression;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.Progression;

public sealed class SkinTests
{
    [Theory]
    [InlineData(SkinType.Classic, "0")]
    [InlineData(SkinType.Midas, "1")]
    [InlineData(SkinType.Explorer, "2")]
    [InlineData(SkinType.Hydrator, "3")]
    [InlineData(SkinType.Elektro, "4")]
    [InlineData(SkinType.Plunderer, "5")]
    public void EachSkinHasItsTypeAndKeysEndingInItsNumber(SkinType type, string number)
    {
        Skin skin = new SkinWorld().Skin(type);

        Assert.Equal(type, skin.Type);
        // The number is part of the saved data, so renumbering a skin type would detach players'
        // stored marks from it.
        Assert.Equal(("skins.unlocked." + number, "skins.new." + number), (skin.UnlockedSaveKey, skin.NewSaveKey));
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 999 and 1000 for the balance, levels 1 and 2 of
    /// depth, and sums of 9 and 10 for the sodas, in any mix. Two counts of int.MaxValue must still
    /// be met, though a plain int sum would wrap to -2. The last skin needs at least one of each of
    /// the four treasures, so each failing row but one lacks a single kind.
    /// </summary>
    public static TheoryData<SkinType, int, int, int, int, int, int, bool> Requirements => new()
    {
        // type, balance, depth level, soda1, soda2, rare, end chest → met
        { SkinType.Classic, 0, 0, 0, 0, 0, 0, true },
        { SkinType.Midas, 0, 0, 0, 0, 0, 0, true },
        { SkinType.Elektro, 999, 3, 99, 99, 1, 1, false },
        { SkinType.Elektro, 1000, 0, 0, 0, 0, 0, true },
        { SkinType.Elektro, int.MaxValue, 0, 0, 0, 0, 0, true },
        { SkinType.Explorer, 1_000_000, 0, 0, 0, 0, 0, false },
        { SkinType.Explorer, 0, 1, 0, 0, 0, 0, false },
        { SkinType.Explorer, 0, 2, 0, 0, 0, 0, true },
        { SkinType.Explorer, 0, 3, 0, 0, 0, 0, true },
        { SkinType.Hydrator, 0, 0, 4, 6, 0, 0, true },
        { SkinType.Hydrator, 0, 0, 4, 5, 0, 0, false },
        { SkinType.Hydrator, 0, 0, 0, 10, 0, 0, true },
        { SkinType.Hydrator, 0, 0, 10, 0, 0, 0, true },
        { SkinType.Hydrator, 0, 0, int.MaxValue, int.MaxValue, 0, 0, true },
        { SkinType.Plunderer, 0, 0, 1, 1, 1, 1, true },
        { SkinType.Plunderer, 0, 0, 0, 9, 9, 9, false },
        { SkinType.Plunderer, 0, 0, 9, 9, 0, 9, false },
        { SkinType.Plunderer, 0, 0, 9, 9, 9, 0, false },
    };

    [Theory]
    [MemberData(nameof(Requirements))]
    public void ARequirementReadsTheCurrentValuesOfItsSources(
        SkinType type, int balance, int depthLevel, int soda1, int soda2, int rare, int endChest, bool met)
    {
        var world = new SkinWorld();
        Skin skin = world.Skin(type);

        // Met first with everything at its top, then the case's values: a cached answer would show here.
        world.Reach(int.MaxValue, 3, 99, 99, 99, 99);
        Assert.True(skin.MeetsRequirement());
        world.Reach(balance, depthLevel, soda1, soda2, rare, endChest);

        // The lower values must win even after a true answer, because MeetsRequirement is a live
        // question; staying unlocked is the job of the stored mark.
        Assert.Equal(met, skin.MeetsRequirement());
    }

    [Fact]
    public void UnlockingStoresBothMarksThenRaisesOnceAndASecondCheckDoesNothing()
    {
        var world = new SkinWorld();
        world.Explorer.Load();
        var trace = new EventTrace();
        world.Explorer.OnNewChanged += trace.Record("new", () => $"{world.Explorer.Unlocked}/{world.Explorer.New}");

        world.Reach(depthLevel: 1);
        world.Explorer.CheckUnlocked();
        Assert.False(world.Explorer.Unlocked);
        // One level short of the requirement, the check must not even write false.
        Assert.Empty(world.Store.Writes);

        world.Reach(depthLevel: 2);
        world.Explorer.CheckUnlocked();
        // The second check meets the same requirement but finds the skin already unlocked, so it
        // must add no write and no event.
        world.Explorer.CheckUnlocked();

        Assert.Equal((true, true), (world.Explorer.Unlocked, world.Explorer.New));
        Assert.Equal(["skins.unlocked.2=true", "skins.new.2=true"], world.Store.Writes);
        // The trace reads both flags while the event runs. True/True shows that they are set
        // before listeners hear of it, so a listener never sees a new skin that is still locked.
        Assert.Equal(["new:True/True"], trace.Entries);
    }

    [Fact]
    public void SpendingTheBalanceAfterTheUnlockKeepsTheSkinUnlockedAcrossARelaunch()
    {
        var world = new SkinWorld();
        world.Elektro.Load();
        world.Reach(balance: SkinWorld.RequiredBalance);
        world.Elektro.CheckUnlocked();
        world.Reach(balance: 0);
        // Checking again with the balance spent must not take the unlock back.
        world.Elektro.CheckUnlocked();
        Assert.True(world.Elektro.Unlocked);

        SkinWorld next = world.Relaunch();
        next.Elektro.Load();

        Assert.Equal((true, true), (next.Elektro.Unlocked, next.Elektro.New));
        // The wallet is at 0 after the relaunch, so the requirement isn't met and the unlock can
        // come from the stored mark alone.
        Assert.Equal(0, next.Wallet.Balance);
        Assert.Empty(next.Store.Writes);
    }

    [Theory]
    // stored unlocked, stored new, requirement met → unlocked, new, writes, events heard
    [InlineData(null, null, false, false, false, "", "new:False/False")]
    [InlineData(null, null, true, true, true, "skins.unlocked.4=true skins.new.4=true", "new:False/False new:True/True")]
    [InlineData(true, true, false, true, true, "", "new:True/True")]
    [InlineData(true, false, true, true, false, "", "new:True/False")]
    [InlineData(true, null, false, true, false, "", "new:True/False")]
    [InlineData(false, true, false, false, true, "", "new:False/True")]
    public void LoadingAnEarnedSkinReadsItsMarksAnnouncesThemThenChecksTheRequirement(
        bool? storedUnlocked, bool? storedNew, bool met, bool unlocked, bool isNew, string writes, string events)
    {
        var world = new SkinWorld();
        // Null means the key is absent, which differs from a stored false. Seeding goes through
        // Backing so that these values don't show up among the recorded writes.
        if (storedUnlocked is bool u)
        {
            world.Store.Backing.SetBool("skins.unlocked.4", u);
        }

        if (storedNew is bool n)
        {
            world.Store.Backing.SetBool("skins.new.4", n);
        }

        world.Reach(balance: met ? SkinWorld.RequiredBalance : 0);
        var trace = new EventTrace();
        world.Elektro.OnNewChanged += trace.Record("new", () => $"{world.Elektro.Unlocked}/{world.Elektro.New}");

        // Load raises the event once for the marks as read, even when nothing is stored, and again
        // only if the check then unlocks the skin. With nothing stored and the requirement met,
        // listeners hear False/False, then True/True after the two writes. A skin stored as
        // unlocked but not new stays that way although its requirement is met.
        world.Elektro.Load();

        Assert.Equal((unlocked, isNew), (world.Elektro.Unlocked, world.Elektro.New));
        Assert.Equal(Split(writes), world.Store.Writes);
        Assert.Equal(Split(events), trace.Entries);
    }

    [Fact]
    public void ASkinOwnedFromTheStartIsUnlockedNeverNewAndStoresNothing()
    {
        var world = new SkinWorld();

        // Marks left under its keys (by an earlier build that earned it) are ignored, not read.
        world.Store.Backing.SetBool(world.Classic.NewSaveKey, true);
        var trace = new EventTrace();
        world.Classic.OnNewChanged += trace.Record("new", () => $"{world.Classic.Unlocked}/{world.Classic.New}");

        world.Classic.Load();
        // Neither the check nor Reset may touch a skin that isn't earned: it stays unlocked, and
        // the one event heard is the announcement from Load.
        world.Classic.CheckUnlocked();
        world.Classic.Reset();

        Assert.False(world.Classic.Earned);
        Assert.Equal((true, false), (world.Classic.Unlocked, world.Classic.New));
        Assert.Empty(world.Store.Writes);
        Assert.Equal(["new:True/False"], trace.Entries);
    }

    [Fact]
    public void ClearingTheNewMarkStoresFalseOnceAndResetLocksTheSkinQuietly()
    {
        var world = new SkinWorld();
        // This skin's requirement is met from the start, so Load alone unlocks it and marks it
        // new.
        world.Midas.Load();
        Assert.Equal((true, true), (world.Midas.Unlocked, world.Midas.New));
        // Load has just stored two marks; clearing the list leaves only the writes of the calls
        // under test.
        world.Store.Writes.Clear();
        var trace = new EventTrace();
        world.Midas.OnNewChanged += trace.Record("new", () => $"{world.Midas.Unlocked}/{world.Midas.New}");

        world.Midas.ClearNew();
        // The mark is already gone on the second call, so it neither writes nor raises.
        world.Midas.ClearNew();
        Assert.Equal(["skins.new.1=false"], world.Store.Writes);
        Assert.Equal(["new:True/False"], trace.Entries);

        world.Midas.New = true;
        world.Midas.Reset();

        // Setting New is memory only; Reset clears it (stored and heard) and then locks without an event.
        Assert.Equal(["skins.new.1=false", "skins.new.1=false", "skins.unlocked.1=false"], world.Store.Writes);
        Assert.Equal(["new:True/False", "new:True/True", "new:True/False"], trace.Entries);
        // The unlocked flag dropped without an event of its own, so a listener to OnNewChanged
        // won't learn of a lock from it.
        Assert.Equal((false, false), (world.Midas.Unlocked, world.Midas.New));
    }

    /// <summary>
    /// Spaces can separate the expected entries because no key, value or label in them contains
    /// one. A column without text gives an empty array, which stands for no writes or no events.
    /// </summary>
    private static string[] Split(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
