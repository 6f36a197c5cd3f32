/*
 * Tests the wallet's arithmetic, its change event and what it saves under the balance key.
 * LoadedWallet seeds the backing store directly and loads a wallet through a RecordingStore, so
 * the recorded writes are the wallet's own and not the setup's. An EventTrace subscribed after
 * loading counts the notifications of the operation under test. Later launches are imitated by
 * loading a second wallet from the same backing store. A property test then compares random
 * operation sequences with a simple model held in long values.
 */
using System.Globalization;
using CsCheck;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.State;

public sealed class WalletTests
{
    private const string Key = Wallet.BalanceKey;

    /// <summary>
    /// Zero, negative and too large amounts are refused. A debit equal to the balance is accepted
    /// and leaves 0, so the limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData(10, 0, false, 10)]
    [InlineData(10, -3, false, 10)]
    [InlineData(10, 11, false, 10)]
    [InlineData(10, 10, true, 0)]
    [InlineData(10, 4, true, 6)]
    [InlineData(int.MaxValue, int.MaxValue, true, 0)]
    public void DebitRefusesWhatTheBalanceCannotCoverAndSavesWhatItTakes(int balance, int amount, bool accepted, int after)
    {
        var (wallet, store) = LoadedWallet(balance);
        var trace = new EventTrace();
        wallet.OnBalanceChanged += trace.Record("changed");

        Assert.Equal(accepted, wallet.Debit(amount));

        Assert.Equal(after, wallet.Balance);
        // A refused debit must leave no write and raise no event, so both expected lists are empty
        // in that case.
        Assert.Equal(accepted ? [$"{Key}={after}"] : [], store.Writes);
        Assert.Equal(accepted ? ["changed"] : [], trace.Entries);
    }

    [Theory]
    [InlineData(4, -10, 0)]
    [InlineData(4, 6, 10)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(0, int.MinValue, 0)]
    public void AdjustBalanceFloorsAtZeroCapsAtTheLargestIntAndSavesOnce(int balance, int amount, int after)
    {
        var (wallet, store) = LoadedWallet(balance);
        var trace = new EventTrace();
        // The callback reads the balance while the event is being raised, so the entry shows that
        // the new value is already in place when listeners run.
        wallet.OnBalanceChanged += trace.Record("changed", () => wallet.Balance.ToString(CultureInfo.InvariantCulture));

        wallet.AdjustBalance(amount);

        Assert.Equal(after, wallet.Balance);
        // The write happens even when the amount changes nothing, as with a balance of 0 adjusted
        // by int.MinValue, which still saves 0.
        Assert.Equal([$"{Key}={after}"], store.Writes);
        Assert.Equal([$"changed:{after}"], trace.Entries);
    }

    [Fact]
    public void ASaturatedBalanceIsKeptAcrossLaunchesAndSpendsFromTheTop()
    {
        var (wallet, store) = LoadedWallet(int.MaxValue - 100);
        wallet.Credit(1_000);
        Assert.Equal(int.MaxValue, wallet.Balance);
        // Only 100 of the 1,000 fits below int.MaxValue, but LastCredit keeps the full amount that
        // was credited.
        Assert.Equal(1_000, wallet.LastCredit);

        // Sharing only the backing store means that the second wallet can learn the balance from
        // nothing but the saved value.
        var nextLaunch = new Wallet("Wallet", new RecordingStore(store.Backing));
        nextLaunch.Load();
        Assert.Equal(int.MaxValue, nextLaunch.Balance);

        Assert.True(nextLaunch.Debit(250));
        Assert.Equal(int.MaxValue - 250, nextLaunch.Balance);
    }

    [Fact]
    public void ADirectWriteIsHeardButNotSavedSoTheNextLaunchShowsTheSavedBalance()
    {
        var (wallet, store) = LoadedWallet(40);
        var trace = new EventTrace();
        wallet.OnBalanceChanged += trace.Record("changed");

        wallet.Balance = 900;
        // The negative write is floored to 0 and still raises its own event, hence two entries in
        // the trace.
        wallet.Balance = -5;

        Assert.Equal(0, wallet.Balance);
        Assert.Equal(["changed", "changed"], trace.Entries);
        Assert.Empty(store.Writes);
        var nextLaunch = new Wallet("Wallet", store.Backing);
        nextLaunch.Load();
        Assert.Equal(40, nextLaunch.Balance);
    }

    [Fact]
    public void CreditLeavesTheAmountForTheCashDisplayUntilItClearsIt()
    {
        var (wallet, _) = LoadedWallet(0);

        wallet.Credit(250);
        wallet.Debit(100);

        // The debit in between lowers the balance to 150 but must not touch the pending credit of
        // 250, which stays until someone sets it to 0.
        Assert.Equal(250, wallet.LastCredit);
        Assert.Equal(150, wallet.Balance);
        wallet.LastCredit = 0;
        Assert.Equal(0, wallet.LastCredit);
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 1234, 1234)]
    [InlineData(true, -7, 0)]
    [InlineData(true, int.MaxValue, int.MaxValue)]
    public void LoadingReadsTheSavedBalanceThroughTheFloorRaisesTheEventAndWritesNothing(bool saved, int stored, int expected)
    {
        var store = new RecordingStore();
        if (saved)
        {
            store.Backing.SetInt(Key, stored);
        }

        var wallet = new Wallet("Wallet", store);
        var trace = new EventTrace();
        // Subscribing before Load is essential here, since the event under test is the one that
        // loading raises.
        wallet.OnBalanceChanged += trace.Record("changed");

        wallet.Load();

        Assert.Equal(expected, wallet.Balance);
        Assert.Equal(["changed"], trace.Entries);
        Assert.Empty(store.Writes);
        // Loading does not repair the store: a saved -7 reads as a balance of 0 while -7 stays
        // saved. For the unsaved case GetInt gives 0, which matches the stored argument of that
        // row.
        Assert.Equal(stored, store.Backing.GetInt(Key));
    }

    [Fact]
    public void AnySequenceOfOperationsMatchesASaturatingModelAndSavesExactlyItsChanges()
    {
        // Amounts lean towards the extremes so sums near int.MaxValue and int.MinValue come up often.
        Gen<int> amount = Gen.OneOf(Gen.Int[-1_000, 1_000], Gen.Int, Gen.OneOfConst(int.MaxValue, int.MinValue, int.MaxValue - 1, 0));
        // Kinds 0 to 3 stand for credit, debit, adjustment and direct write, in the order of the
        // switch below.
        Gen<(int Kind, int Amount)> operation = Gen.Select(Gen.Int[0, 3], amount);

        Gen.Select(Gen.Int, operation.Array[1, 40]).Sample((initial, operations) =>
        {
            var store = new MemoryPreferenceStore();
            store.SetInt(Key, initial);
            var wallet = new Wallet("Wallet", store);
            wallet.Load();
            long model = Math.Max(0, initial);
            // The saved value starts unfloored because loading writes nothing. With an initial -7
            // the model is 0 while the store keeps -7 until the first saving operation.
            long saved = initial;

            foreach (var (kind, value) in operations)
            {
                switch (kind)
                {
                    case 0:
                        wallet.Credit(value);
                        // The sum is computed in long, so int.MaxValue + int.MaxValue reaches the
                        // clamp as 4,294,967,294 instead of wrapping round to a negative int.
                        model = saved = Saturate(model + value);
                        break;
                    case 1:
                        bool accepted = value > 0 && model >= value;
                        Assert.Equal(accepted, wallet.Debit(value));
                        if (accepted)
                        {
                            model = saved = model - value;
                        }

                        break;
                    case 2:
                        wallet.AdjustBalance(value);
                        model = saved = Saturate(model + value);
                        break;
                    default:
                        wallet.Balance = value;
                        // Only the model moves here. The saved value stays behind until the next
                        // credit, adjustment or accepted debit writes the balance again.
                        model = Math.Max(0, value);
                        break;
                }

                // Comparing after every operation, not just at the end, catches a divergence that
                // a later clamp to 0 or int.MaxValue would hide.
                Assert.Equal(model, wallet.Balance);
                Assert.Equal(saved, store.GetInt(Key));
            }
        });
    }

    private static long Saturate(long value) => Math.Clamp(value, 0, int.MaxValue);

    private static (Wallet Wallet, RecordingStore Store) LoadedWallet(int balance)
    {
        var store = new RecordingStore();
        store.Backing.SetInt(Key, balance);
        var wallet = new Wallet("Wallet", store);
        wallet.Load();
        return (wallet, store);
    }
}
