/*
 * Checks how an upgrade track loads, sells and resets its level, and how a purchase works with the
 * wallet. The example tests read state, store writes and events after each action, mostly starting
 * from Loaded. The generated test keeps its own model of levels and money spent, and compares the
 * real tracks and their shared wallet with it after every attempted purchase.
 */
using System.Globalization;
using CsCheck;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.Progression;

public sealed class UpgradeablePropertyTests
{
    private const string Key = "upgrades.bag";
    /// <summary>
    /// A rung's cost is the price of reaching it from the one below. At level 0 the value is 5 and
    /// the upgrade cost is 10, the next rung's.
    /// </summary>
    private const string FourRungs = "0:5 10:6 20:7 30:8";

    /// <summary>
    /// Out-of-range levels are pulled to the nearest end: 9 becomes 3 and -4 becomes 0. The last
    /// level and the empty ladder both report an upgrade cost of 0 and cannot upgrade.
    /// </summary>
    [Theory]
    [InlineData("", null, 0, false, 0f, 0)]
    [InlineData("", 3, 0, false, 0f, 0)]
    [InlineData("0:5", null, 0, false, 5f, 0)]
    [InlineData(FourRungs, null, 0, true, 5f, 10)]
    [InlineData(FourRungs, 2, 2, true, 7f, 30)]
    [InlineData(FourRungs, 3, 3, false, 8f, 0)]
    [InlineData(FourRungs, 9, 3, false, 8f, 0)]
    [InlineData(FourRungs, int.MaxValue, 3, false, 8f, 0)]
    [InlineData(FourRungs, -4, 0, true, 5f, 10)]
    [InlineData(FourRungs, int.MinValue, 0, true, 5f, 10)]
    public void LoadingReadsTheSavedLevelClampedIntoTheLadderAnnouncesItAndWritesNothing(
        string ladder, int? saved, int level, bool canUpgrade, float value, int cost)
    {
        var store = new RecordingStore();
        if (saved is int stored)
        {
            store.Backing.SetInt(Key, stored);
        }

        UpgradeableProperty track = Tracks.Create(nameof(BagSize), store, ladder, Key);
        var trace = new EventTrace();
        track.OnValueChanged += trace.Record("value", () => Level(track));

        track.Load();

        Assert.Equal((level, canUpgrade, value, cost), (track.NumUpgrades, track.CanUpgrade, track.CurrentValue, track.UpgradeCost));
        Assert.Equal([$"value:{level}"], trace.Entries);
        // A clamped level is not written back, and an absent key stays absent, so loading leaves
        // the store as it was.
        Assert.Empty(store.Writes);
        Assert.Equal(saved is not null, store.Backing.HasKey(Key));
    }

    /// <summary>
    /// A balance equal to the cost is enough (30 for 30), and 29 is refused. A next cost below 1
    /// blocks the purchase whatever the balance. The first rung's own cost is never charged, so
    /// "999:5 1:6" sells its second rung for 1.
    /// </summary>
    [Theory]
    [InlineData(FourRungs, 2, 30, true, 0)]
    [InlineData(FourRungs, 2, 29, false, 29)]
    [InlineData(FourRungs, 0, 1_000, true, 990)]
    [InlineData(FourRungs, 3, 1_000, false, 1_000)]
    [InlineData("0:5", 0, 1_000, false, 1_000)]
    [InlineData("", 0, 1_000, false, 1_000)]
    [InlineData("0:5 0:6", 0, 50, false, 50)]
    [InlineData("0:5 -3:6", 0, 50, false, 50)]
    [InlineData("999:5 1:6", 0, 1, true, 0)]
    [InlineData("0:5 2147483647:6", 0, int.MaxValue, true, 0)]
    public void UpgradeDebitsTheNextCostBeforeTheLevelRisesOrChangesNothing(
        string ladder, int level, int balance, bool bought, int balanceAfter)
    {
        var (track, wallet, store) = Loaded(ladder, level, balance);
        var trace = new EventTrace();
        wallet.OnBalanceChanged += trace.Record("balance", () => Level(track));
        track.OnValueChanged += trace.Record("value", () => Level(track));

        Assert.Equal(bought, track.Upgrade(wallet));

        int levelAfter = bought ? level + 1 : level;
        Assert.Equal((levelAfter, balanceAfter), (track.NumUpgrades, wallet.Balance));
        // The order matters: the debit is saved before the new level, and a refused purchase saves
        // nothing.
        Assert.Equal(bought ? [$"{Wallet.BalanceKey}={balanceAfter}", $"{Key}={levelAfter}"] : [], store.Writes);

        // The wallet's listeners run inside the debit, while the old level is still current.
        Assert.Equal(bought ? [$"balance:{level}", $"value:{levelAfter}"] : [], trace.Entries);
    }

    [Fact]
    public void BuyingTheLastLevelEndsTheLadderAndTheNextLaunchStartsThere()
    {
        var (track, wallet, store) = Loaded(FourRungs, 2, 100);

        Assert.True(track.Upgrade(wallet));
        // The second attempt is refused at the top of the ladder and costs nothing, so the balance
        // stays at 100 - 30 = 70.
        Assert.False(track.Upgrade(wallet));

        Assert.Equal((3, false, 8f, 0, 70), (track.NumUpgrades, track.CanUpgrade, track.CurrentValue, track.UpgradeCost, wallet.Balance));
        UpgradeableProperty nextLaunch = Tracks.Create(nameof(BagSize), store.Backing, FourRungs, Key);
        nextLaunch.Load();
        Assert.Equal(3, nextLaunch.NumUpgrades);
    }

    [Fact]
    public void EachLoadReadsTheStoreAfresh()
    {
        var store = new MemoryPreferenceStore();
        UpgradeableProperty track = Tracks.Create(nameof(BagSize), store, FourRungs, Key);
        var trace = new EventTrace();
        track.OnValueChanged += trace.Record("value", () => Level(track));
        track.Load();
        track.Unload();

        // The saved level changes while the track is unloaded, so the next Load must fetch 2 and
        // not keep its earlier 0.
        store.SetInt(Key, 2);
        track.Load();

        Assert.Equal(["value:0", "value:2"], trace.Entries);
    }

    /// <summary>
    /// Starting from 0 still writes and announces the reset. The 40 is clamped to level 3 on
    /// loading, before Reset runs.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(40)]
    public void ResetReturnsToTheFirstRungSavesZeroAndAnnouncesIt(int saved)
    {
        var (track, _, store) = Loaded(FourRungs, saved, 0);
        var trace = new EventTrace();
        track.OnValueChanged += trace.Record("value", () => Level(track));

        track.Reset();

        Assert.Equal((0, 5f, 10), (track.NumUpgrades, track.CurrentValue, track.UpgradeCost));
        Assert.Equal([$"{Key}=0"], store.Writes);
        Assert.Equal(["value:0"], trace.Entries);
    }

    [Fact]
    public void BuyingAcrossTracksInAnyOrderStaysOnTheLaddersAndSpendsExactlyTheCostsPaid()
    {
        // Costs include refused ones (0 and below) and ones no balance can reach; saved levels start
        // anywhere, including off either end of the ladder.
        Gen<int> cost = Gen.OneOf(Gen.Int[-2, 60], Gen.Int[1, int.MaxValue], Gen.OneOfConst(0, 1, int.MaxValue));
        Gen<int[]> ladder = cost.Array[0, 8];
        Gen<int> saved = Gen.Int[-3, 10];
        Gen<(int[] Costs, int Saved)> track = Gen.Select(ladder, saved);
        Gen<int> balance = Gen.OneOf(Gen.Int[0, 500], Gen.Int[0, int.MaxValue]);

        // Each sample has one to five tracks sharing one wallet, and up to 40 purchase attempts,
        // many of which may be refused.
        Gen.Select(track.Array[1, 5], balance, Gen.Int[0, 4].Array[0, 40]).Sample((tracks, start, buys) =>
        {
            var store = new MemoryPreferenceStore();
            store.SetInt(Wallet.BalanceKey, start);
            var wallet = new Wallet("Wallet", store);
            wallet.Load();
            var properties = new UpgradeableProperty[tracks.Length];
            var levels = new int[tracks.Length];
            for (int i = 0; i < tracks.Length; i++)
            {
                string key = "upgrades.t" + i.ToString(CultureInfo.InvariantCulture);
                store.SetInt(key, tracks[i].Saved);
                Upgrade[] rungs = [.. tracks[i].Costs.Select((c, n) => new Upgrade(c, n))];
                // The key is also passed as the name, which is what lets the check below read the
                // saved level through properties[i].Name.
                properties[i] = new Battery(key, store, key, rungs);
                properties[i].Load();
                // Math.Max covers the empty ladder: without it the upper bound would be -1, and
                // Math.Clamp throws when the minimum exceeds the maximum.
                levels[i] = Math.Clamp(tracks[i].Saved, 0, Math.Max(0, rungs.Length - 1));
            }

            long spent = 0;
            foreach (int pick in buys)
            {
                // Picks run from 0 to 4 and wrap onto the tracks present. With two tracks, 0, 2
                // and 4 all mean the first.
                int i = pick % tracks.Length;
                int[] costs = tracks[i].Costs;
                // The length test must come first, as it guards the index in the other two. With
                // costs 5, -2, 10 at level 0, the next cost is -2, so the track stays stuck and
                // the 10 is never reached.
                bool affordable = levels[i] + 1 < costs.Length
                    && costs[levels[i] + 1] >= 1
                    && costs[levels[i] + 1] <= start - spent;

                Assert.Equal(affordable, properties[i].Upgrade(wallet));
                if (affordable)
                {
                    spent += costs[levels[i] + 1];
                    levels[i]++;
                    Assert.Equal(levels[i], store.GetInt(properties[i].Name));
                }

                Assert.Equal(levels[i], properties[i].NumUpgrades);
                Assert.InRange(properties[i].NumUpgrades, 0, Math.Max(0, costs.Length - 1));
                Assert.Equal(start - spent, wallet.Balance);
            }
        });
    }

    /// <summary>
    /// Seeds go straight into Backing and both objects load before the caller attaches listeners,
    /// so the caller starts with no recorded writes and hears no load events.
    /// </summary>
    private static (UpgradeableProperty Track, Wallet Wallet, RecordingStore Store) Loaded(string ladder, int level, int balance)
    {
        var store = new RecordingStore();
        store.Backing.SetInt(Key, level);
        store.Backing.SetInt(Wallet.BalanceKey, balance);
        var wallet = new Wallet("Wallet", store);
        UpgradeableProperty track = Tracks.Create(nameof(BagSize), store, ladder, Key);
        wallet.Load();
        track.Load();
        return (track, wallet, store);
    }

    private static string Level(UpgradeableProperty track) => track.NumUpgrades.ToString(CultureInfo.InvariantCulture);
}
