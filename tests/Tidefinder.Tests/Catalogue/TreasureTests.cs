/*
 * Pins how a Treasure keeps its banked count in a preference store under "treasures." plus its id.
 * Tests seed or reread the store through Backing, which leaves Writes holding just what the
 * treasure itself saved. The usual path is Load, then Collect or ResetCount, then a check of both
 * the count in memory and the exact list of writes.
 */
using Tidefinder.Catalogue;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.Catalogue;

public sealed class TreasureTests
{
    [Fact]
    public void TheBankedCountIsSavedUnderTheNameAtEveryChangeAndReadBackOnLoad()
    {
        var store = new RecordingStore();
        store.Backing.SetInt("treasures.end_chest", 2);
        var chest = new Treasure("end_chest", store) { Value = 5000, DisplayName = "Captain's chest" };

        chest.Load();
        Assert.Equal(("end_chest", "treasures.end_chest", 2), (chest.Id, chest.QuantitySaveKey, chest.QuantityCollected));
        chest.Collect();
        chest.Collect();
        // A plain assignment changes the count without saving it: the expected writes go from 4
        // straight to the reset's 0, with no 40 between them.
        chest.QuantityCollected = 40;
        chest.ResetCount();

        Assert.Equal(["treasures.end_chest=3", "treasures.end_chest=4", "treasures.end_chest=0"], store.Writes);
        Assert.Equal(0, chest.QuantityCollected);
    }

    [Fact]
    public void EachKindKeepsItsOwnCountAndAKindNeverSavedReadsAsNone()
    {
        var store = new RecordingStore();
        var coin = new Treasure("coin", store);
        var ring = new Treasure("ring", store);
        coin.Load();
        ring.Load();

        coin.Collect();
        // New objects over the same backing store stand in for a restart, so the coin's 1 can only
        // have come from what Collect saved.
        var nextLaunchCoin = new Treasure("coin", store.Backing);
        var nextLaunchRing = new Treasure("ring", store.Backing);
        nextLaunchCoin.Load();
        nextLaunchRing.Load();

        Assert.Equal((1, 0), (nextLaunchCoin.QuantityCollected, nextLaunchRing.QuantityCollected));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(int.MinValue, 0)]
    public void AStoredCountLoadsAsItStandsUnlessItIsBelowZero(int stored, int loaded)
    {
        var store = new RecordingStore();
        store.Backing.SetInt("treasures.pearl", stored);
        var pearl = new Treasure("pearl", store, "Pearl", 800, sprite: null, icon: null);

        pearl.Load();
        // Collecting after the load shows which base was taken: a stored -3 loads as 0 and is
        // saved as 1. The single expected write also shows that Load corrects a negative count
        // without saving it.
        pearl.Collect();

        Assert.Equal((loaded + 1, "Pearl", 800), (pearl.QuantityCollected, pearl.DisplayName, pearl.Value));
        Assert.Equal([$"treasures.pearl={loaded + 1}"], store.Writes);
    }

    [Fact]
    public void ACountAtTheTopOfTheRangeStaysThere()
    {
        var store = new RecordingStore();
        store.Backing.SetInt("treasures.coin", int.MaxValue);
        var coin = new Treasure("coin", store);
        coin.Load();

        // One more would overflow to a negative number, so the count holds at int.MaxValue; the
        // save still happens once.
        coin.Collect();

        Assert.Equal(int.MaxValue, coin.QuantityCollected);
        Assert.Equal([$"treasures.coin={int.MaxValue}"], store.Writes);
    }
}
