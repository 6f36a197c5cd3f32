using Tidefinder.Desktop.Host;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;

namespace Tidefinder.Desktop;

public static class Program
{
    public const int Success = 0;
    public const int UnexpectedError = 1;
    public const int NoDisplay = 2;

    private const string LogFileName = "tidefinder.log";

    public static int Main()
    {
        // Checked before anything touches the disk: started from a bare terminal or a service, the game
        // should say what is missing rather than leave a log behind and a stack trace on the screen.
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return NoDisplay;
        }

        string dataFolder = DataFolder.Resolve();
        string logPath = Path.Combine(dataFolder, LogFileName);
        using var log = new FileLog(logPath);
        try
        {
            HostTestHooks hooks = HostTestHooks.Read(System.Environment.GetEnvironmentVariable, log);
            var host = new DesktopHost(DemoScene.Build(), new WindowSettingsFile(dataFolder, log), hooks, log);
            if (!host.Run())
            {
                log.Write(LogLevel.Error, "The window could not be opened (no usable display or graphics driver).");
                Console.Error.WriteLine("Tidefinder could not open its window: no usable display or graphics driver.");
                return NoDisplay;
            }

            return Success;
        }
        catch (Exception e)
        {
            // The last line of defence: whatever went wrong is logged in full, and shown as one line, not a trace.
            log.Write(LogLevel.Error, $"Unexpected error: {e}");
            Console.Error.WriteLine($"Tidefinder stopped after an unexpected error ({e.GetType().Name}: {OneLine(e.Message)}); details are in {logPath}.");
            return UnexpectedError;
        }
    }

    private static string OneLine(string text) =>
        text.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');
}
