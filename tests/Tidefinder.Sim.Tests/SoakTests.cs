/*
 * Tests the soak and the checks it rests on from three sides. A short soak with two seeds must
 * pass as a whole. Hand-made run records then go through the ledger check alone, each with the
 * complaint it should raise, and a store's database is edited through a second connection to show
 * that its verification notices. The last two matter because a passing soak proves little unless
 * its checks can fail.
 */
using Microsoft.Data.Sqlite;
using Tidefinder.Testing;
using Xunit.Abstractions;

namespace Tidefinder.Sim.Tests;

/// <summary>
/// The soak gate, short: two fresh players, 25 runs each past the final chest, every invariant checked
/// after every run. The long soak is the simulator's own command; this keeps each commit honest.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    public const int RunsPerSeed = 25;

    /// <summary>
    /// Each row holds a name, a run, the wallet before it and the expected complaint, or null for
    /// none. The sum is the wallet before plus the credit less the purchases: 0 + 120 - 50 = 70
    /// passes, while 20 + 10 - 40 = -10 is buying on credit even though the run says 0 was left.
    /// </summary>
    public static TheoryData<string, RunRecord, long, string?> Ledgers => new()
    {
        { "a claim and a purchase that add up", Run(bag: 120, credited: 120, after: 70, ("battery", 50)), 0, null },
        { "an abandoned run pays nothing", Run(bag: 500, credited: 0, after: 30, stuck: true), 30, null },
        { "the claim paid less than the haul", Run(bag: 120, credited: 100, after: 100), 0, "the claim paid 100 for a haul worth 120" },
        { "cash from nowhere", Run(bag: 120, credited: 120, after: 125), 0, "the wallet holds 125, but claims less purchases come to 120" },
        { "a purchase not charged", Run(bag: 0, credited: 0, after: 90, ("bag", 40)), 90, "the wallet holds 90, but claims less purchases come to 50" },
        { "bought on credit", Run(bag: 10, credited: 10, after: 0, ("depth", 40)), 20, "buying depth level 1 for 40 took the wallet to -10" },
        { "a negative wallet", Run(bag: 0, credited: 0, after: -5), 0, "the wallet is negative: -5" },
    };

    [Fact]
    public void AShortSoakKeepsEveryInvariantAfterEveryRun()
    {
        var options = new SimOptions { Soak = true, Seeds = [3, 4], Runs = RunsPerSeed, ContentFolder = RepositoryContent.Folder };

        SoakResult soak = Soak.Play(options, new ThrowingLog());

        output.WriteLine(soak.Summary);
        Assert.True(soak.Passed, string.Join('\n', soak.Violations));
        Assert.Equal(2 * RunsPerSeed, soak.Played);
        // Guards against a soak that passes only because hardly any saved key was compared.
        Assert.True(soak.KeysChecked > 5, $"only {soak.KeysChecked} saved keys were read back");
        Assert.All(soak.FinalBalances, balance => Assert.True(balance >= 0));
    }

    [Theory]
    [MemberData(nameof(Ledgers))]
    public void TheLedgerCatchesMoneyThatDoesNotAddUp(string name, RunRecord run, long before, string? problem)
    {
        var problems = new List<string>();

        Soak.CheckLedger(run, before, problems);

        // A faulty run may break more than one rule, so the expected complaint need only be among
        // those found; a good run must raise none.
        Assert.True(problem is null ? problems.Count == 0 : problems.Contains(problem), $"{name}: {string.Join("; ", problems)}");
    }

    [Fact]
    public void ASavedValueChangedBehindTheGamesBackIsCaught()
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-soak-test-");
        try
        {
            using var store = new CheckedStore(folder.FullName);
            store.SetInt("wallet.balance", 1200);
            store.SetBool("tutorial.done", true);
            // A clean check before the edit shows that the later complaint comes from the edit.
            Assert.Empty(store.Verify());
            Assert.Equal(2, store.KeysChecked);

            // Without pooling, closing the connection releases the database file, which a pooled
            // one could still hold open when the folder is deleted.
            using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder.FullName, "progress.db")};Pooling=False"))
            {
                connection.Open();
                using SqliteCommand edit = connection.CreateCommand();
                edit.CommandText = "UPDATE progress SET value = 99999 WHERE key = 'wallet.balance'";
                // One changed row proves that the edit reached the key; with none, the check below
                // would test nothing.
                Assert.Equal(1, edit.ExecuteNonQuery());
            }

            // The store puts the good value back from its backup, and says so: the soak must hear of it either way.
            Assert.Contains(store.Verify(), problem => problem.Contains("wallet.balance", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static RunRecord Run(long bag, long credited, long after, params (string Track, int Cost)[] purchases) =>
        Run(bag, credited, after, stuck: false, purchases);

    private static RunRecord Run(long bag, long credited, long after, bool stuck, params (string Track, int Cost)[] purchases)
    {
        var run = new RunRecord { Number = 1 };
        run.BagValue = bag;
        run.Credited = credited;
        run.BalanceAfter = after;
        run.StuckAtEnd = stuck;
        // Every purchase is made at level 1, which is why the expected complaint reads "depth
        // level 1".
        run.Purchases.AddRange(purchases.Select(purchase => new Purchase(purchase.Track, 1, purchase.Cost)));
        return run;
    }

    private sealed class ThrowingLog : Tidefinder.Engine.ILog
    {
        public void Write(Tidefinder.Engine.LogLevel level, string message) => throw new InvalidOperationException(message);
    }
}
