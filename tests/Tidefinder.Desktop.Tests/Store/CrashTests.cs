using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tidefinder.Engine;
using Xunit.Abstractions;

namespace Tidefinder.Desktop.Tests.Store;

/// <summary>
/// A child process counts up in a store, printing each number once its write has returned; the test
/// kills it without warning at random moments (also while it opens and takes its backup, and while it
/// restores a lost file from the backup) and checks that nothing it acknowledged is lost, that the file
/// stays sound and that the backup is never the worse for it.
/// </summary>
public sealed class CrashTests(ITestOutputHelper output)
{
    private const int Kills = 30;
    private const int MostAcknowledgementsBeforeKill = 40;
    private const int KillsDuringStartUp = 6;
    private const int RestoreKills = 20;
    private const int BackedUpCount = 500;
    private const int BallastBytes = 32 * 1024 * 1024;

    // After the process starts: somewhere in opening, checking and backing up the file; and, with the
    // ballast, where a child here restores the backup (it prints its start line after about 90 ms).
    private static readonly (int From, int To) StartUpKillWindow = (20, 200);
    private static readonly (int From, int To) RestoreKillWindow = (50, 110);

    // A guard against a hung child, not a measurement: far above what a round takes.
    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(20);

    [Fact]
    public void EveryAcknowledgedWriteSurvivesAKillAndTheFileStaysSound()
    {
        using var folder = new StoreFolder();
        var random = new Random(20240611);
        var acknowledged = 0;
        for (var round = 0; round < Kills; round++)
        {
            var duringStartUp = round % (Kills / KillsDuringStartUp) == 1;
            var outcome = RunAndKill(folder.Path, duringStartUp ? -1 : random.Next(0, MostAcknowledgementsBeforeKill), random, StartUpKillWindow);

            // The child writes one number past its last acknowledgement at most: the write that was cut.
            if (outcome.Started is { } started)
            {
                Assert.InRange(started, acknowledged, acknowledged + 1);
            }

            acknowledged = outcome.LastAcknowledged ?? outcome.Started ?? acknowledged;
        }

        Assert.True(acknowledged > Kills, $"the children acknowledged too little to test anything ({acknowledged})");
        output.WriteLine($"crash gate: {Kills} kills ({KillsDuringStartUp} during start-up) over {acknowledged} acknowledged writes");
        using (var store = folder.Open())
        {
            Assert.InRange(store.GetInt(StoreCrasher.Program.CounterKey), acknowledged, acknowledged + 1);
        }

        Assert.Equal("ok", folder.Scalar("PRAGMA integrity_check"));
        Assert.Empty(folder.DamagedDatabases());
        Assert.DoesNotContain(folder.Log.Entries, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void ARestoreCutShortByAKillIsDoneAgainAtTheNextStartAndTheBackupStaysWhole()
    {
        using var folder = new StoreFolder();
        folder.Session(store => store.SetInt(StoreCrasher.Program.CounterKey, BackedUpCount));

        // Ballast outside the progress table makes the backup large, so copying it back takes long enough
        // for kills to land inside the restore.
        folder.Execute($"CREATE TABLE ballast (b BLOB); INSERT INTO ballast VALUES (zeroblob({BallastBytes}));");
        folder.Session(_ => { });
        var backup = File.ReadAllBytes(folder.BackupPath);
        var random = new Random(20251225);
        var cutShort = 0;
        for (var round = 0; round < RestoreKills; round++)
        {
            // Lost or damaged, the file must come back from the backup, whole, however often that is cut short.
            if (round % 2 == 0)
            {
                File.Delete(folder.DatabasePath);
            }
            else if (File.Exists(folder.DatabasePath))
            {
                File.WriteAllBytes(folder.DatabasePath, new byte[2 * 4096]);
            }

            File.Delete(folder.DatabasePath + "-wal");
            var outcome = RunAndKill(folder.Path, -1, random, RestoreKillWindow);
            if (outcome.Started is { } started)
            {
                Assert.Equal(BackedUpCount, started);
            }

            if (File.Exists(folder.DatabasePath + ".restore.tmp") || !File.Exists(folder.DatabasePath))
            {
                cutShort++;
            }
        }

        output.WriteLine($"crash gate: {RestoreKills} kills while restoring the backup, {cutShort} left the restore unfinished");

        // Compared before the last open: a restore that finished leaves a file that verifies whole, and
        // opening that may rightly move the backup on.
        Assert.Equal(backup, File.ReadAllBytes(folder.BackupPath));
        using (var store = folder.Open())
        {
            Assert.InRange(store.GetInt(StoreCrasher.Program.CounterKey), BackedUpCount, int.MaxValue);
        }

        Assert.False(File.Exists(folder.DatabasePath + ".restore.tmp"));
        Assert.Equal("ok", folder.Scalar("PRAGMA integrity_check"));
    }

    private static Outcome RunAndKill(string dataFolder, int acknowledgementsBeforeKill, Random random, (int From, int To) startUpMilliseconds)
    {
        using var child = Process.Start(CrasherStartInfo(dataFolder)) ?? throw new InvalidOperationException("the crasher did not start");
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        child.BeginErrorReadLine();
        using var guard = new Timer(_ => TryKill(child), null, RoundLimit, Timeout.InfiniteTimeSpan);

        int? started = null;
        int? last = null;
        if (acknowledgementsBeforeKill < 0)
        {
            // Somewhere in opening, checking and backing up the file.
            Thread.Sleep(random.Next(startUpMilliseconds.From, startUpMilliseconds.To));
        }
        else
        {
            started = ParseStart(child.StandardOutput.ReadLine(), errors);
            for (var i = 0; i < acknowledgementsBeforeKill; i++)
            {
                last = ParseCount(child.StandardOutput.ReadLine(), errors);
            }

            Thread.SpinWait(random.Next(0, 200_000));
        }

        TryKill(child);

        // What the child printed before it died was acknowledged too, though this side had not read it yet.
        for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
        {
            if (line.StartsWith("start ", StringComparison.Ordinal))
            {
                started = ParseStart(line, errors);
            }
            else
            {
                last = ParseCount(line, errors);
            }
        }

        child.WaitForExit();
        return new Outcome(started, last);
    }

    private static ProcessStartInfo CrasherStartInfo(string dataFolder)
    {
        var folder = AppContext.BaseDirectory;
        var host = Path.Combine(folder, OperatingSystem.IsWindows() ? "Tidefinder.StoreCrasher.exe" : "Tidefinder.StoreCrasher");
        var info = File.Exists(host)
            ? new ProcessStartInfo(host)
            : new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                ArgumentList = { "exec", Path.Combine(folder, "Tidefinder.StoreCrasher.dll") },
            };
        info.ArgumentList.Add(dataFolder);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return info;
    }

    private static void TryKill(Process child)
    {
        try
        {
            // SIGKILL on Unix: no handler, no flush, no clean close of the database.
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static int ParseStart(string? line, StringBuilder errors)
    {
        Assert.True(line is not null && line.StartsWith("start ", StringComparison.Ordinal), $"the crasher stopped before its start line: {Errors(errors)}");
        return int.Parse(line["start ".Length..], CultureInfo.InvariantCulture);
    }

    private static int ParseCount(string? line, StringBuilder errors)
    {
        Assert.True(line is not null, $"the crasher stopped on its own: {Errors(errors)}");
        return int.Parse(line, CultureInfo.InvariantCulture);
    }

    private static string Errors(StringBuilder errors)
    {
        lock (errors)
        {
            return errors.ToString();
        }
    }

    private readonly record struct Outcome(int? Started, int? LastAcknowledged);
}
