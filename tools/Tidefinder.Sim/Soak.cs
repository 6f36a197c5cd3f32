using System.Diagnostics;
using Tidefinder.Engine;

namespace Tidefinder.Sim;

/// <summary>
/// A long unattended play-through that checks, after every run, what must always hold: the run played
/// out without an exception, the wallet never went below zero and equals everything claimed less
/// everything bought, and every saved key, reopened from the real save file, is sealed and reads back
/// as written. One campaign per seed, each a fresh player on a fresh save, always past the final chest;
/// the managed heap after the last run must stay within <see cref="MemoryTolerance"/> of where it was
/// after <see cref="MemoryReferenceRun"/> runs (a tenth of the soak, for a short one).
/// </summary>
public static class Soak
{
    public const int MemoryReferenceRun = 100;
    public const double MemoryTolerance = 0.10;

    public static SoakResult Play(SimOptions options, ILog log, Action<RunRecord, int>? onRun = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        int planned = options.Runs * options.Seeds.Count;
        var result = new SoakResult(planned, options.Seeds.Count, Math.Clamp(planned / 10, 1, MemoryReferenceRun));
        long started = Stopwatch.GetTimestamp();
        foreach (int seed in options.Seeds)
        {
            DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-soak-");
            try
            {
                using var store = new CheckedStore(folder.FullName);
                long balance = 0;
                Campaign.Play(options with { Seed = seed, PastChest = true }, log, store, run =>
                {
                    result.Played++;
                    balance = Check(run, balance, store, result.Violations, seed);
                    result.KeysChecked = Math.Max(result.KeysChecked, store.KeysChecked);
                    // Both measured with a game live and between runs, so they compare like with like.
                    if (result.Played == result.ReferenceRun)
                    {
                        result.HeapAtReference = LiveHeapBytes();
                    }

                    if (result.Played == planned)
                    {
                        result.HeapAtEnd = LiveHeapBytes();
                    }

                    onRun?.Invoke(run, seed);
                });
                result.FinalBalances.Add(balance);
            }
            finally
            {
                folder.Delete(recursive: true);
            }
        }

        result.Elapsed = Stopwatch.GetElapsedTime(started);
        if (result.Played < planned)
        {
            result.HeapAtEnd = LiveHeapBytes();
            result.Violations.Add(new SoakViolation(0, result.Played, $"only {result.Played} of {planned} runs were played"));
        }

        if (result.HeapChange is { } change && Math.Abs(change) > MemoryTolerance)
        {
            result.Violations.Add(new SoakViolation(0, result.Played, $"the managed heap moved {change:+0.0 %;-0.0 %} between run {result.ReferenceRun} and the end"));
        }

        return result;
    }

    /// <summary>Checks one finished run and the save file after it; returns the balance the next run starts from.</summary>
    private static long Check(RunRecord run, long balance, CheckedStore store, List<SoakViolation> violations, int seed)
    {
        var problems = new List<string>();
        if (run.Failure is not null)
        {
            problems.Add("the run threw: " + run.Failure.Split('\n')[0].Trim());
        }

        CheckLedger(run, balance, problems);
        foreach (string problem in store.Verify())
        {
            problems.Add("saved progress: " + problem);
        }

        violations.AddRange(problems.ConvertAll(problem => new SoakViolation(seed, run.Number, problem)));
        return run.BalanceAfter;
    }

    /// <summary>
    /// The money of one run: the claim pays exactly the haul (no ad is ever shown here; an abandoned run
    /// pays nothing), each purchase then costs its price, the wallet never dips below zero on the way and
    /// ends where claims less purchases say, from <paramref name="balance"/> before the run.
    /// </summary>
    internal static void CheckLedger(RunRecord run, long balance, List<string> problems)
    {
        long haul = run.StuckAtEnd ? 0 : run.BagValue;
        if (run.Credited != haul)
        {
            problems.Add($"the claim paid {run.Credited} for a haul worth {haul}");
        }

        // The wallet saturates rather than wrap, so the ledger does too.
        long expected = Math.Min(int.MaxValue, balance + run.Credited);
        foreach (Purchase purchase in run.Purchases)
        {
            expected -= purchase.Cost;
            if (expected < 0)
            {
                problems.Add($"buying {purchase.Track} level {purchase.Level} for {purchase.Cost} took the wallet to {expected}");
            }
        }

        if (run.BalanceAfter < 0)
        {
            problems.Add($"the wallet is negative: {run.BalanceAfter}");
        }
        else if (run.BalanceAfter != expected)
        {
            problems.Add($"the wallet holds {run.BalanceAfter}, but claims less purchases come to {expected}");
        }
    }

    private static long LiveHeapBytes() => GC.GetTotalMemory(forceFullCollection: true);
}
