/*
 * Builds text and touches no files. Summary gives a bullet list that can stand alone, and Write
 * sets that same list under a title and a chart link, then adds the run table and a section for
 * each run that recorded a failure. Figures worked out over the whole campaign arrive ready in
 * BalanceSummary, while settings and single runs are read from CampaignResult; both must describe
 * the same campaign, since their numbers are printed side by side. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using Tidefinder.Progression;

namespace Tidefinder.Sim;

/// <summary>The campaign as a markdown page: the summary first, then one table row per run.</summary>
public static class MarkdownReport
{
    public static string Summary(CampaignResult result, BalanceSummary summary)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(summary);
        var text = new StringBuilder();
        SimOptions options = result.Options;
        Line(text, $"- Runs played: {result.Runs.Count} (seed {options.Seed}, frame {options.FrameSeconds:0.####} s, aim error {options.AimError:0.##} units, miss chance {options.MissChance:0.##})");
        // Length over speed gives seconds: 600 units at 4 units a second print as 150 s.
        Line(text, $"- World: {result.WorldLength:0.#} units, {result.WorldLength / result.MoveSpeed:0} s of battery to the end");
        Line(text, $"- First purchase: {Run(summary.FirstPurchaseRun)}");
        // The label carries the real count, so 3 gaps print as "first 3" even when BlockSize is
        // larger, and no gaps as "first 0: none".
        int early = Math.Min(summary.PurchaseGaps.Count, BalanceSummary.BlockSize);
        string gaps = early == 0 ? "none" : string.Join(", ", summary.PurchaseGaps.Take(early));
        Line(text, $"- Runs between purchases, first {early}: {gaps}");
        // Starts at 1, so the entry for level 0 is not printed.
        for (int level = 1; level < summary.DepthRuns.Count; level++)
        {
            Line(text, $"- Depth level {level}: {Run(summary.DepthRuns[level])}");
        }

        string chest = summary.ChestRun is int run
            ? $"after run {run}"
            : $"not reached in {result.Runs.Count} runs (farthest {summary.BestDistance:0.#} %)";
        Line(text, $"- Final chest: {chest}");
        Line(text, $"- World's end first reached: {Run(summary.EndRun)}");
        Line(text, $"- Run endings: {string.Join(", ", summary.Endings.Select(pair => $"{pair.Key} {pair.Value}"))}");
        string hits = summary.Hits.Count == 0 ? "none" : string.Join(", ", summary.Hits.OrderByDescending(pair => pair.Value).Select(pair => $"{pair.Key} {pair.Value}"));
        Line(text, $"- Lives lost to: {hits}");
        Line(text, $"- Skins: {Skins(result)}");
        Line(text, $"- Final balance: {result.FinalBalance:N0}");
        text.Append(CultureInfo.InvariantCulture, $"- Cash per run, mean by blocks of {BalanceSummary.BlockSize}:").AppendLine();
        foreach ((int first, int last, double mean) in summary.CashBlocks)
        {
            // The two leading spaces nest these items under the bullet above.
            Line(text, $"  - runs {first}–{last}: {mean:N0}");
        }

        Line(text, $"- Average find by depth level (announced / commons from the chances / observed, chest left out):");
        // ObservedAverages sets the number of rows. The announced and expected lists may be
        // shorter and then show "-", but ObservedCounts is read without a bounds test, so it needs
        // an entry for each level that has an average.
        for (int level = 0; level < summary.ObservedAverages.Count; level++)
        {
            string announced = level < Depth.AverageValues.Count ? Depth.AverageValues[level].ToString("N0", CultureInfo.InvariantCulture) : "-";
            string expected = level < result.ExpectedCommonValues.Count ? result.ExpectedCommonValues[level].ToString("N1", CultureInfo.InvariantCulture) : "-";
            string observed = summary.ObservedAverages[level] is double value
                ? string.Create(CultureInfo.InvariantCulture, $"{value:N1} over {summary.ObservedCounts[level]} finds")
                : "not played";
            Line(text, $"  - level {level}: {announced} / {expected} / {observed}");
        }

        return text.ToString();
    }

    /// <summary>
    /// Returns the page for the caller to save. The chart's name goes into the link unchanged, so
    /// it has to resolve from wherever the page is stored.
    /// </summary>
    public static string Write(CampaignResult result, BalanceSummary summary, string chartFile)
    {
        ArgumentNullException.ThrowIfNull(result);
        var text = new StringBuilder();
        text.AppendLine("# Balance report").AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"![cash per run and balance]({chartFile})").AppendLine();
        text.AppendLine("## Summary").AppendLine();
        // Summary already ends its last line, so this extra line break leaves the blank line that
        // closes the list before the next heading.
        text.Append(Summary(result, summary)).AppendLine();
        text.AppendLine("## Runs").AppendLine();
        text.AppendLine("| run | depth | end | distance % | s | finds | cash | balance | purchases | skins | hits |");
        // Must keep as many cells as the header above and the row below, eleven each; "---:"
        // aligns a column right.
        text.AppendLine("|---:|---:|---|---:|---:|---:|---:|---:|---|---|---|");
        foreach (RunRecord run in result.Runs)
        {
            // Formatted here because Line cannot reach numbers inside a finished string; a cost of
            // 1500 reads "(1,500)".
            string purchases = string.Join(", ", run.Purchases.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Track} {p.Level} ({p.Cost:N0})")));
            Line(text, $"| {run.Number} | {run.DepthLevel} | {run.CauseText} | {run.DistancePercent:0.0} | {run.Seconds:0} | {run.Items.Count} | {run.Credited:N0} | {run.BalanceAfter:N0} | {purchases} | {string.Join(", ", run.SkinsUnlocked)} | {string.Join(", ", run.Hits)} |");
        }

        // Failures wait until the table is complete, because a blank line or a heading between
        // rows would end it. The fence keeps the failure text's own line breaks.
        foreach (RunRecord run in result.Runs)
        {
            if (run.Failure is not null)
            {
                text.AppendLine().AppendLine(CultureInfo.InvariantCulture, $"## Run {run.Number} failed").AppendLine();
                text.AppendLine("```").AppendLine(run.Failure).AppendLine("```");
            }
        }

        return text.ToString();
    }

    private static string Run(int? run) => run is int number ? string.Create(CultureInfo.InvariantCulture, $"after run {number}") : "never";

    /// <summary>
    /// Starting skins come first, then unlocks in run order.
    /// </summary>
    private static string Skins(CampaignResult result)
    {
        var parts = new List<string>();
        foreach (string skin in result.StartingSkins)
        {
            parts.Add(skin + " from the start");
        }

        foreach (RunRecord run in result.Runs)
        {
            foreach (string skin in run.SkinsUnlocked)
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{skin} at run {run.Number}"));
            }
        }

        return string.Join(", ", parts);
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the invariant culture is applied. That
    /// covers values placed directly in the braces; strings go in as they are.
    /// </summary>
    private static void Line(StringBuilder text, FormattableString line) => text.AppendLine(line.ToString(CultureInfo.InvariantCulture));
}
