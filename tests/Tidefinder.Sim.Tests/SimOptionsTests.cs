/*
 * Tests the simulator's command line at two levels. Most tests hand arguments straight to
 * SimOptions.Parse and read back the options or the refusal, while one starts the built program as
 * a separate process to see its exit code and output. The last covers the search for the content
 * folder, with a solution file marking the repository's root. Tests that need folders make their
 * own under the temporary path and delete them in a finally block.
 */
namespace Tidefinder.Sim.Tests;

/// <summary>The command line: what each option sets, and what it refuses.</summary>
public sealed class SimOptionsTests
{
    [Fact]
    public void OptionsSetTheirValuesAndTheRestKeepTheDefaults()
    {
        // The seed of -3 shows that a value may itself begin with a dash, and --past-chest that a
        // switch takes no value.
        SimOptions options = SimOptions.Parse(["--runs", "12", "--seed", "-3", "--out", "report", "--frame", "0.02", "--miss", "0", "--past-chest"]);

        Assert.Equal(12, options.Runs);
        Assert.Equal(-3, options.Seed);
        Assert.Equal("report", options.OutFolder);
        Assert.Equal(0.02f, options.FrameSeconds);
        Assert.Equal(0f, options.MissChance);
        Assert.True(options.PastChest);
        Assert.Equal(SimOptions.DefaultAimError, options.AimError);
        Assert.Null(options.ContentFolder);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpAsksForTheOptionsAndTheirMeaning(string flag)
    {
        Assert.True(SimOptions.Parse([flag]).Help);
        Assert.False(SimOptions.Parse([]).Help);
        foreach (string option in new[] { "--runs", "--seed", "--out", "--content", "--frame", "--aim-error", "--miss", "--past-chest", "--soak", "--seeds" })
        {
            // The space after the name keeps a longer option from standing in for a shorter one:
            // --seeds alone would otherwise satisfy the check for --seed.
            Assert.Contains(option + " ", SimOptions.HelpText, StringComparison.Ordinal);
        }
    }

    /// <summary>Run where no repository is to be found, or given a folder that holds no content, it says so in one line.</summary>
    [Theory]
    [InlineData]
    [InlineData("--content", "no-such-content")]
    public void OutsideTheRepositoryItSaysSoInOneLineAndStops(params string[] extra)
    {
        DirectoryInfo outside = Directory.CreateTempSubdirectory("tidefinder-sim-outside-");
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                WorkingDirectory = outside.FullName,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tidefinder.Sim.dll"));
            start.ArgumentList.Add("--runs");
            start.ArgumentList.Add("1");
            foreach (string argument in extra)
            {
                start.ArgumentList.Add(argument);
            }

            using var sim = System.Diagnostics.Process.Start(start)!;
            string output = sim.StandardOutput.ReadToEnd();
            string errors = sim.StandardError.ReadToEnd();
            Assert.True(sim.WaitForExit(60_000));
            Assert.Equal(2, sim.ExitCode);
            Assert.Equal("", output);
            // The message's closing newline leaves an empty last piece when split, which is
            // dropped so that one line counts as one.
            Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            outside.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheSoakTakesItsSeedsAsAList()
    {
        SimOptions options = SimOptions.Parse(["--soak", "--seeds", "4, 9,-2", "--runs", "250"]);

        Assert.True(options.Soak);
        Assert.Equal([4, 9, -2], options.Seeds);
        // Without --seeds the list holds just the single --seed.
        Assert.Equal([7], SimOptions.Parse(["--seed", "7"]).Seeds);
        Assert.False(SimOptions.Parse([]).Soak);
    }

    [Theory]
    [InlineData("--seeds", "1,,2")]
    [InlineData("--seeds", "one")]
    [InlineData("--runs", "0")]
    [InlineData("--runs", "many")]
    [InlineData("--frame", "0.5")]
    [InlineData("--miss", "1.5")]
    [InlineData("--speed", "2")]
    [InlineData("--runs")]
    public void BadOptionsAreRefusedWithTheUsage(params string[] args)
    {
        // Throws accepts this exact type only, so a derived exception such as
        // ArgumentOutOfRangeException fails the test.
        ArgumentException refused = Assert.Throws<ArgumentException>(() => SimOptions.Parse(args));
        // The first argument is the option's name in each row, so the refusal must name it, even
        // where its value is missing.
        Assert.Contains(args[0], refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheContentFolderIsFoundAboveTheWorkingFolder()
    {
        DirectoryInfo root = Directory.CreateTempSubdirectory("tidefinder-sim-repo-");
        try
        {
            File.WriteAllText(Path.Combine(root.FullName, RepositoryFolder.SolutionFile), "<Solution />");
            DirectoryInfo nested = root.CreateSubdirectory(Path.Combine("tools", "deep"));

            // The search climbs two levels, from tools/deep to the root. No content folder was
            // made there, so the result is a path beside the solution file, not proof that the
            // folder exists.
            Assert.Equal(Path.Combine(root.FullName, "content"), RepositoryFolder.FindContent(nested.FullName));
            File.Delete(Path.Combine(root.FullName, RepositoryFolder.SolutionFile));
            Assert.Throws<DirectoryNotFoundException>(() => RepositoryFolder.FindContent(nested.FullName));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
