using System.Diagnostics;
using System.Text;

namespace Tidefinder.Package;

/// <summary>Runs the SDK's own publish of the game for one platform, self-contained and without debug symbols.</summary>
internal static class Publisher
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    /// <exception cref="PackageException">The publish failed; the message carries the SDK's output.</exception>
    public static void Publish(string repository, Target target, string destination)
    {
        // Under the SDK (dotnet run, dotnet test) this names the dotnet that is running; else the one on PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = repository,
        };
        string[] arguments =
        [
            "publish", Path.Combine(repository, "src", "Tidefinder.Desktop"),
            "-c", "Release", "-r", target.Rid, "--self-contained",
            "-o", destination,

            // Its own build folders, so a package never disturbs (or is disturbed by) the everyday
            // build's bin and obj, whose restore is for the machine's own platform only.
            "--artifacts-path", Path.Combine(repository, "artifacts", "package"),
            "-p:DebugType=none", "-p:DebugSymbols=false",

            // Compiler and build servers left running would hold on to this tool's output pipes.
            "--disable-build-servers",
            "--nologo",
        ];
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var output = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new PackageException($"dotnet publish for {target.Rid} did not finish within {Timeout.TotalMinutes} minutes.");
        }

        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new PackageException($"dotnet publish for {target.Rid} failed (exit code {process.ExitCode}):\n{Read(output)}");
        }
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (text)
        {
            text.AppendLine(line);
        }
    }

    private static string Read(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
