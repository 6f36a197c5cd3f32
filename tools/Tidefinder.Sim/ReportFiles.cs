/*
 * Renders a finished campaign as a Markdown report and an SVG chart, creating the folder if needed
 * and overwriting earlier files of the same names. One BalanceSummary feeds both files and the
 * returned text.
 */
namespace Tidefinder.Sim;

/// <summary>The report and chart of a campaign, written side by side into one folder.</summary>
public sealed record ReportFiles(string ReportPath, string ChartPath, string SummaryText)
{
    public const string ReportName = "balance.md";
    public const string ChartName = "balance.svg";

    public static ReportFiles Write(CampaignResult result, string folder)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var summary = new BalanceSummary(result);
        string report = Path.Combine(folder, ReportName);
        string chart = Path.Combine(folder, ChartName);
        // Gets the chart's bare name, not its path, as both share a folder.
        File.WriteAllText(report, MarkdownReport.Write(result, summary, ChartName));
        File.WriteAllText(chart, BalanceChart.Write(result, summary));
        return new ReportFiles(report, chart, MarkdownReport.Summary(result, summary));
    }
}
