using System.Diagnostics;

namespace Tidefinder.Desktop.Tests.Window;

/// <summary>
/// A private virtual X server for one test. The server picks a free display number itself and writes it
/// to its standard output (-displayfd 1), so tests running side by side never share or race for one.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    public const string ServerName = "Xvfb";

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    /// <summary>The server's full path from PATH, or null where it is not installed.</summary>
    public static string? FindServer() => FindExecutable(ServerName);

    public static string? FindExecutable(string name)
    {
        string[] folders = (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public static VirtualDisplay Start(string serverPath)
    {
        var info = new ProcessStartInfo(serverPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(argument);
        }

        var server = Process.Start(info) ?? throw new InvalidOperationException($"{ServerName} did not start.");
        try
        {
            // Its log goes to stderr; reading it keeps the pipe from filling up and stalling the server.
            server.ErrorDataReceived += static (_, _) => { };
            server.BeginErrorReadLine();

            Task<string?> line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(StartTimeout) || string.IsNullOrWhiteSpace(line.Result))
            {
                throw new InvalidOperationException($"{ServerName} reported no display number within {StartTimeout.TotalSeconds} s.");
            }

            return new VirtualDisplay(server, ":" + line.Result.Trim());
        }
        catch
        {
            Stop(server);
            throw;
        }
    }

    public void Dispose() => Stop(server);

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        finally
        {
            process.Dispose();
        }
    }
}
