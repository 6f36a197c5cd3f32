using System.Globalization;
using Tidefinder.Engine;
using Tidefinder.Sim;

// Plays a campaign of runs with the bot on the real game, headless, and writes the balance report.
SimOptions options;
try
{
    options = SimOptions.Parse(args);
}
catch (ArgumentException problem)
{
    Console.Error.WriteLine(problem.Message);
    return 2;
}

CampaignResult result = Campaign.Play(options, new ConsoleLog(), run =>
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run.Number}: {run.CauseText}, {run.DistancePercent:0.0} %, cash {run.Credited:N0}, balance {run.BalanceAfter:N0}, {run.Purchases.Count} bought")));
ReportFiles files = ReportFiles.Write(result, options.OutFolder);
Console.Write(files.SummaryText);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Report: {files.ReportPath}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Chart: {files.ChartPath}"));
return result.Runs.Exists(run => run.Failure is not null) ? 1 : 0;
