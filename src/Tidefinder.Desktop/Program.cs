using Tidefinder.Desktop.Audio;
using Tidefinder.Desktop.Host;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Desktop;

/// <summary>
/// Puts the desktop build together: the data folder and its log, saved progress, the remote tuning, the
/// game's shared assets, the sound card and the window. Everything is owned here and closed in reverse
/// order on the way out, so progress is written and the log still open when the rest shuts down.
/// </summary>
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
            return Run(dataFolder, log);
        }
        catch (Exception e)
        {
            // The last line of defence: whatever went wrong is logged in full, and shown as one line, not a trace.
            log.Write(LogLevel.Error, $"Unexpected error: {e}");
            Console.Error.WriteLine($"Tidefinder stopped after an unexpected error ({e.GetType().Name}: {OneLine(e.Message)}); details are in {logPath}.");
            return UnexpectedError;
        }
    }

    private static int Run(string dataFolder, FileLog log)
    {
        HostTestHooks hooks = HostTestHooks.Read(System.Environment.GetEnvironmentVariable, log);
        var windowFile = new WindowSettingsFile(dataFolder, log);
        WindowSettings window = windowFile.Load();

        // Rasterising the art, baking the font and synthesising the sounds take longest of all; they run
        // on worker threads while the saved progress is opened and the window comes up.
        Task<GameMedia> media = GameMedia.StartLoading(GameMedia.ContentFolderBeside(AppContext.BaseDirectory), DesktopHost.PredictDensity(window), log);

        var scene = new Scene();
        using var store = new SqlitePreferenceStore(dataFolder, log);
        using var remoteConfig = HttpRemoteConfig.FromEnvironment(dataFolder, scene.MainThread, log);
        var assets = new SharedAssets(store, remoteConfig);
        assets.Load();

        // Settings listens from Load on, so even a cached answer posted at once reaches it.
        remoteConfig.Start();

        using FrameStatsWriter? frameStats = FrameStatsWriter.FromEnvironment(System.Environment.GetEnvironmentVariable, log);
        RaylibWindow.QuietenNativeLog();
        using var audio = new RaylibAudioOutput(log);
        AudioSystem.Attach(scene, audio);

        var options = new HostOptions(window, windowFile, hooks, log, AppContext.BaseDirectory, media, audio, frameStats);
        var host = new DesktopHost(scene, loaded => DemoScene.Populate(scene, loaded, assets), options);
        bool ran = host.Run();
        assets.Unload();

        // Whatever a passing fault held back is tried once more while the log is still open.
        store.Flush();
        if (!ran)
        {
            log.Write(LogLevel.Error, "The window could not be opened (no usable display or graphics driver).");
            Console.Error.WriteLine("Tidefinder could not open its window: no usable display or graphics driver.");
            return NoDisplay;
        }

        return Success;
    }

    private static string OneLine(string text) =>
        text.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');
}
