/*
 * Turns the arguments into options, then lets either the soak or the balance campaign play and
 * uses its return value as the exit code. Results go to standard output, while progress and error
 * messages go to standard error. The process exits with 0 on success, 1 when a played run or check
 * failed, and 2 when the options or the content could not be used.
 */
using System.Globalization;
using Tidefinder.Engine;
using Tidefinder.Sim;
using Tidefinder.Testing;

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

if (options.Help)
{
    Console.WriteLine(SimOptions.HelpText);
    return 0;
}

// An exception of a type the filter below does not name escapes with its stack trace.
try
{
    return options.Soak ? PlaySoak(options) : PlayCampaign(options);
}
catch (Exception problem) when (problem is DirectoryNotFoundException or Tidefinder.Content.ContentException or Tidefinder.Engine.Assets.AssetLoadException)
{
    // Run outside the repository, or pointed at a folder that is not the game's content: one line, no trace.
    Console.Error.WriteLine(problem.Message);
    return 2;
}

static int PlaySoak(SimOptions options)
{
    SoakResult soak = Soak.Play(options, new ConsoleLog(), (run, seed) =>
    {
        // Run 50 and run 100 print a line, run 51 does not.
        if (run.Number % 50 == 0)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}, run {run.Number}: balance {run.BalanceAfter:N0}"));
        }
    });
    foreach (SoakViolation violation in soak.Violations)
    {
        Console.WriteLine(violation);
    }

    Console.WriteLine(soak.Summary);
    return soak.Passed ? 0 : 1;
}

static int PlayCampaign(SimOptions options)
{
    CampaignResult result = Campaign.Play(options, new ConsoleLog(), run =>
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run.Number}: {run.CauseText}, {run.DistancePercent:0.0} %, cash {run.Credited:N0}, balance {run.BalanceAfter:N0}, {run.Purchases.Count} bought")));
    ReportFiles files = ReportFiles.Write(result, options.OutFolder);
    Console.Write(files.SummaryText);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Report: {files.ReportPath}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Chart: {files.ChartPath}"));
    // Tested after the report is written, so a campaign with a failed run still leaves both files
    // but exits with 1.
    return result.Runs.Exists(run => run.Failure is not null) ? 1 : 0;
}
