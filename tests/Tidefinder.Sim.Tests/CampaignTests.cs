/*
 * Checks one campaign of three seeded runs, which the class fixture plays once and shares with
 * each test here. The tests only read the fixture's result and the files it wrote, so their order
 * does not matter. One judges each run by itself, one replays the wallet from run to run, and one
 * reads the report and chart back from disk.
 */
using System.Xml.Linq;

namespace Tidefinder.Sim.Tests;

/// <summary>Short campaigns on the real game: every run is played out, and the money adds up.</summary>
public sealed class CampaignTests(ShortCampaign campaign) : IClassFixture<ShortCampaign>
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    [Fact]
    public void EveryRunIsPlayedOutThroughTheScreens()
    {
        List<RunRecord> runs = campaign.Result.Runs;
        // Comes before the count, so that a run that failed shows its own failure rather than only
        // a wrong number of runs.
        Assert.All(runs, run => Assert.Null(run.Failure));
        Assert.Equal(ShortCampaign.Runs, runs.Count);
        Assert.All(runs, run =>
        {
            Assert.InRange(run.DistancePercent, 0f, 100f);
            Assert.True(run.Seconds > 0f, $"run {run.Number} took no time");
        });

        // The bot does dig: a steering fault would leave every bag empty.
        Assert.Contains(runs, run => run.Items.Count > 0);
    }

    [Fact]
    public void TheClaimPaysTheBagAndTheWalletIsClaimsLessPurchases()
    {
        // Carries over from run to run, so the runs must be taken in order: from 0, a claim of 120
        // and a purchase of 50 must leave 70 in BalanceAfter.
        long balance = 0;
        foreach (RunRecord run in campaign.Result.Runs)
        {
            Assert.Equal(run.BagValue, run.Credited);
            balance += run.Credited;
            foreach (Purchase purchase in run.Purchases)
            {
                Assert.True(purchase.Cost >= 1, $"{purchase.Track} level {purchase.Level} cost {purchase.Cost}");
                balance -= purchase.Cost;
                Assert.True(balance >= 0, $"the wallet went below zero buying {purchase.Track} in run {run.Number}");
            }

            Assert.Equal(balance, run.BalanceAfter);
        }

        Assert.Equal(balance, campaign.Result.FinalBalance);

        // The first upgrade is meant to be affordable after a run or two, so a short campaign buys something.
        Assert.Contains(campaign.Result.Runs, run => run.Purchases.Count > 0);
    }

    [Fact]
    public void TheReportAndChartAreWrittenForEveryRun()
    {
        string report = File.ReadAllText(campaign.Files.ReportPath);
        Assert.Contains(campaign.Files.SummaryText, report, StringComparison.Ordinal);
        Assert.Contains("- First purchase: after run", report, StringComparison.Ordinal);
        foreach (RunRecord run in campaign.Result.Runs)
        {
            Assert.Contains($"| {run.Number} | {run.DepthLevel} | {run.CauseText} |", report, StringComparison.Ordinal);
        }

        XDocument chart = XDocument.Load(campaign.Files.ChartPath);
        Assert.Equal(Svg + "svg", chart.Root!.Name);
        List<XElement> lines = [.. chart.Descendants(Svg + "polyline")];
        Assert.Equal(2, lines.Count);
        // One point per run, parted by single spaces: three runs give three pieces, and a trailing
        // space would add an empty fourth and fail.
        Assert.All(lines, line => Assert.Equal(ShortCampaign.Runs, line.Attribute("points")!.Value.Split(' ').Length));
    }
}
