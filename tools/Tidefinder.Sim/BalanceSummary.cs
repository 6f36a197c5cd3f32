using Tidefinder.Progression;

namespace Tidefinder.Sim;

/// <summary>The campaign's milestones and averages, read off its runs.</summary>
public sealed class BalanceSummary
{
    /// <summary>Cash per run is averaged over blocks of this many runs.</summary>
    public const int BlockSize = 10;

    public BalanceSummary(CampaignResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var depthRuns = new int?[result.DepthLevels];
        depthRuns[0] = 0;
        var values = new long[result.DepthLevels];
        var counts = new int[result.DepthLevels];
        var gaps = new List<int>();
        int lastPurchaseRun = 0;
        foreach (RunRecord run in result.Runs)
        {
            if (run.Purchases.Count > 0)
            {
                FirstPurchaseRun ??= run.Number;
                gaps.Add(run.Number - lastPurchaseRun);
                lastPurchaseRun = run.Number;
            }

            foreach (Purchase purchase in run.Purchases)
            {
                if (purchase.Track == nameof(Depth) && purchase.Level < depthRuns.Length)
                {
                    depthRuns[purchase.Level] ??= run.Number;
                }
            }

            if (run.FoundChest)
            {
                ChestRun ??= run.Number;
            }

            if (run.FoundChest || run.StuckAtEnd)
            {
                EndRun ??= run.Number;
            }

            if (run.DepthLevel < values.Length)
            {
                values[run.DepthLevel] += run.OrdinaryValue;
                counts[run.DepthLevel] += run.OrdinaryCount;
            }

            Endings[run.CauseText] = Endings.GetValueOrDefault(run.CauseText) + 1;
            foreach (string hit in run.Hits)
            {
                Hits[hit] = Hits.GetValueOrDefault(hit) + 1;
            }

            BestDistance = MathF.Max(BestDistance, run.DistancePercent);
        }

        DepthRuns = depthRuns;
        PurchaseGaps = gaps;
        ObservedAverages = [.. values.Select((total, level) => counts[level] > 0 ? (double?)total / counts[level] : null)];
        ObservedCounts = counts;
        CashBlocks = [.. result.Runs.Chunk(BlockSize).Select(block => (block[0].Number, block[^1].Number, block.Average(run => (double)run.Credited)))];
    }

    /// <summary>The run after which the first level was bought; none when nothing was ever bought.</summary>
    public int? FirstPurchaseRun { get; }

    /// <summary>Runs between one run with a purchase and the next, the first counted from the start.</summary>
    public IReadOnlyList<int> PurchaseGaps { get; }

    /// <summary>For each depth level, the run after which it was bought (0 for the starting level).</summary>
    public IReadOnlyList<int?> DepthRuns { get; }

    public int? ChestRun { get; }

    /// <summary>The first run that got to the world's end, whether or not it dug up the chest there.</summary>
    public int? EndRun { get; }

    public float BestDistance { get; }

    /// <summary>Run endings by cause, as the report names them.</summary>
    public SortedDictionary<string, int> Endings { get; } = new(StringComparer.Ordinal);

    /// <summary>Lives lost over the campaign, by what took them.</summary>
    public SortedDictionary<string, int> Hits { get; } = new(StringComparer.Ordinal);

    /// <summary>The observed mean worth of a find at each depth level, the final chest left out.</summary>
    public IReadOnlyList<double?> ObservedAverages { get; }

    public IReadOnlyList<int> ObservedCounts { get; }

    public IReadOnlyList<(int First, int Last, double MeanCash)> CashBlocks { get; }
}
