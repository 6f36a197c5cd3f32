using System.Diagnostics;

namespace Tidefinder.Desktop.Tests.Window;

/// <summary>
/// Runs the built game (copied beside the tests) as its own process, as a player would start it, with
/// exactly the environment a test gives: no display and none of the game's variables are inherited.
/// </summary>
internal static class DesktopAppProcess
{
    private const string AppFile = "Tidefinder.Desktop.dll";

    private static readonly string[] Inherited = ["DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY"];

    /// <summary>Runs the game to its exit; <paramref name="whileRunning"/>, if given, is called once it has started.</summary>
    public static AppRun Run(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, Action? whileRunning = null) =>
        Run(environment, timeout, whileRunning is null ? null : _ => whileRunning());

    /// <summary>As above, with the game's process at hand (to kill it, as a crash would).</summary>
    public static AppRun Run(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, Action<Process>? whileRunning)
    {
        // The SDK names the dotnet that runs the tests; the same one runs the game.
        string host = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, AppFile));
        foreach (string name in info.Environment.Keys.ToList())
        {
            if (Inherited.Contains(name) || name.StartsWith("TIDEFINDER_", StringComparison.Ordinal))
            {
                info.Environment.Remove(name);
            }
        }

        foreach ((string name, string value) in environment)
        {
            info.Environment[name] = value;
        }

        return RunToExit(info, "The game", timeout, whileRunning);
    }

    /// <summary>
    /// Starts <paramref name="info"/> (its output redirected), gathers both streams line by line, and waits
    /// for the exit; a process still running at <paramref name="timeout"/> is killed with its children.
    /// </summary>
    public static AppRun RunToExit(ProcessStartInfo info, string what, TimeSpan timeout, Action<Process>? whileRunning = null)
    {
        var output = new CapturedLines();
        var errors = new CapturedLines();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => output.Add(e.Data);
        process.ErrorDataReceived += (_, e) => errors.Add(e.Data);
        process.Start();
        try
        {
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            whileRunning?.Invoke(process);
            if (!process.WaitForExit(timeout))
            {
                throw new TimeoutException($"{what} did not exit within {timeout.TotalSeconds} s.\nstdout:\n{output.ToString()}\nstderr:\n{errors.ToString()}");
            }

            // The timed wait returns before the output pipes are drained; this one waits for them too.
            process.WaitForExit();
            return new AppRun(process.ExitCode, output.ToString(), errors.ToString());
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
    }
}

internal sealed record AppRun(int ExitCode, string StandardOutput, string StandardError)
{
    public override string ToString() => $"exit code {ExitCode}\nstdout:\n{StandardOutput}\nstderr:\n{StandardError}";
}
