/*
 * Feeds hand-made run records to BalanceSummary and checks what it derives from them. Run builds
 * one record, Result gathers the records into a campaign in the order given, and each test then
 * reads the finished summary. One campaign reaches every milestone; the other has a single run
 * without finds or purchases.
 */
using Tidefinder.State;

namespace Tidefinder.Sim.Tests;

/// <summary>The report's milestones and averages, read off a small campaign made by hand.</summary>
public sealed class BalanceSummaryTests
{
    /// <summary>
    /// Purchases fall in runs 2, 3 and 5. The first gap counts from 0, and the two purchases of run
    /// 3 count as one, giving 2, 1, 2. Depth level 0 is held from run 0. Runs 4 and 5 share the
    /// cause None, so their endings come from the stuck and chest flags.
    /// </summary>
    [Fact]
    public void MilestonesAreTheRunsAfterWhichTheyHappened()
    {
        CampaignResult result = Result(
            Run(1, 0, Game.Death.BatteryEmpty, items: (3, 4)),
            Run(2, 0, Game.Death.BatteryEmpty, items: (5, 6), purchases: [new("Battery", 1, 10)]),
            Run(3, 0, Game.Death.BagFull, items: (7, 8), purchases: [new("Depth", 1, 30), new("BagSize", 1, 15)]),
            Run(4, 1, Game.Death.None, items: (50, 10), stuck: true),
            Run(5, 1, Game.Death.None, items: (100, 20), chest: true, purchases: [new("Depth", 2, 400)]));

        var summary = new BalanceSummary(result);

        Assert.Equal(2, summary.FirstPurchaseRun);
        Assert.Equal([2, 1, 2], summary.PurchaseGaps);
        Assert.Equal([0, 3, 5], summary.DepthRuns);
        Assert.Equal(5, summary.ChestRun);
        Assert.Equal(4, summary.EndRun);
        Assert.Equal(new Dictionary<string, int> { ["bag full"] = 1, ["battery"] = 2, ["final chest"] = 1, ["stuck at the end"] = 1 }, summary.Endings);

        // Level 0: 15 over 18 finds; level 1: 150 over 30 finds; level 2 was bought but never dug at.
        Assert.Equal([15.0 / 18, 150.0 / 30, null], summary.ObservedAverages);
    }

    /// <summary>
    /// Zero finds must give a null average rather than a division by zero, and only the starting
    /// depth has a run.
    /// </summary>
    [Fact]
    public void ACampaignThatNeverBuysHasNoMilestones()
    {
        var summary = new BalanceSummary(Result(Run(1, 0, Game.Death.BatteryEmpty, items: (0, 0))));

        Assert.Null(summary.FirstPurchaseRun);
        Assert.Null(summary.ChestRun);
        Assert.Null(summary.EndRun);
        Assert.Equal([0, null, null], summary.DepthRuns);
        Assert.Empty(summary.PurchaseGaps);
        Assert.Equal([null, null, null], summary.ObservedAverages);
    }

    private static CampaignResult Result(params RunRecord[] runs)
    {
        var result = new CampaignResult(new SimOptions(), 100f, 1f, ["Classic"], [1.0, 5.0, 25.0]);
        result.Runs.AddRange(runs);
        return result;
    }

    /// <summary>
    /// Leaving out purchases means none; the fallback matters because AddRange throws on null.
    /// </summary>
    private static RunRecord Run(int number, int depth, Game.Death cause, (long Value, int Count) items, bool chest = false, bool stuck = false, Purchase[]? purchases = null)
    {
        var run = new RunRecord
        {
            Number = number,
            DepthLevel = depth,
            Cause = cause,
            FoundChest = chest,
            StuckAtEnd = stuck,
            OrdinaryValue = items.Value,
            OrdinaryCount = items.Count,
        };
        run.Purchases.AddRange(purchases ?? []);
        return run;
    }
}
