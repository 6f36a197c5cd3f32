using Tidefinder.Art;
using Tidefinder.Content;
using Tidefinder.Desktop.Audio;
using Tidefinder.Desktop.Host;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Platform;
using Tidefinder.Scenes;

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
    public const int BrokenContent = 3;
    public const int AlreadyRunning = 4;

    /// <summary>Set to 1 to open the media showcase instead of the game.</summary>
    public const string DemoVariable = "TIDEFINDER_DEMO";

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

        string? dataFolder = DataFolder.Prepare(out string? folderProblem);
        string? logPath = dataFolder is null ? null : Path.Combine(dataFolder, LogFileName);
        using var log = new FileLog(logPath);
        if (dataFolder is null)
        {
            // Said once, on stderr only: there is no folder for a log file either.
            log.Write(LogLevel.Warning, $"No data folder can be made ({folderProblem}); this session's progress is kept in memory only and will not be saved.");
        }

        bool alreadyRunning = false;
        using InstanceLock? instance = dataFolder is null ? null : LockFolder(dataFolder, log, out alreadyRunning);
        if (alreadyRunning)
        {
            return AlreadyRunning;
        }

        try
        {
            return Run(dataFolder, log);
        }
        catch (Exception e)
        {
            // The last line of defence: whatever went wrong is logged in full, and shown as one line, not a trace.
            log.Write(LogLevel.Error, $"Unexpected error: {e}");
            string details = logPath is null ? "" : $"; details are in {logPath}";
            Console.Error.WriteLine($"Tidefinder stopped after an unexpected error ({e.GetType().Name}: {OneLine(e.Message)}){details}.");
            return UnexpectedError;
        }
    }

    private static int Run(string? dataFolder, FileLog log)
    {
        HostTestHooks hooks = HostTestHooks.Read(System.Environment.GetEnvironmentVariable, log);
        var windowFile = dataFolder is null ? null : new WindowSettingsFile(dataFolder, log);
        WindowSettings window = windowFile?.Load() ?? WindowSettings.Default;

        // The palette is small and read first: a fault in it stops the start before anything is loading.
        string contentFolder = GameMedia.ContentFolderBeside(AppContext.BaseDirectory);
        if (GameMedia.MissingContentFolder(contentFolder) is { } missing)
        {
            return BrokenContentExit(log, missing);
        }

        Palette palette;
        ParticlePresets particles;
        try
        {
            string contentData = Path.Combine(contentFolder, GameScene.DataFolderName);
            palette = ContentLoader.LoadPalette(contentData);
            particles = ContentLoader.LoadParticles(contentData, palette);
        }
        catch (ContentException e)
        {
            return BrokenContentExit(log, e);
        }

        // Rasterising the art, baking the font and synthesising the sounds take longest of all; they run
        // on worker threads while the saved progress is opened and the window comes up.
        string? artCache = ArtCacheFolder.ForUser(System.Environment.GetEnvironmentVariable);
        Task<GameMedia> media = GameMedia.StartLoading(contentFolder, DesktopHost.PredictDensity(window), log, artCache);

        var scene = new Scene();
        using var store = dataFolder is null ? SqlitePreferenceStore.InMemory(log) : new SqlitePreferenceStore(dataFolder, log);
        using var remoteConfig = HttpRemoteConfig.FromEnvironment(dataFolder, scene.MainThread, log);
        using var statistics = dataFolder is null ? null : new JsonLinesAnalyticsService(dataFolder, log);
        AnalyticsService analytics = (AnalyticsService?)statistics ?? new DroppedAnalyticsService();
        bool demo = System.Environment.GetEnvironmentVariable(DemoVariable) == "1";

        // Its timer starts now, so the first showing is "loaded" by the time a run can end.
        using HouseAdService? ads = demo ? null : new HouseAdService(scene.MainThread, palette);
        SharedAssets? assets = demo ? new SharedAssets(store, remoteConfig) : null;
        assets?.Load();

        // Settings listens from its load on (the demo's here, the game's as the scene is built, before the
        // first frame drains the main-thread queue), so even a cached answer posted at once reaches it.
        remoteConfig.Start();

        using FrameStatsWriter? frameStats = FrameStatsWriter.FromEnvironment(System.Environment.GetEnvironmentVariable, log);
        NativeLog.Route(log);
        using var audio = new RaylibAudioOutput(log);
        AudioSystem.Attach(scene, audio);

        var options = new HostOptions(window, windowFile, hooks, log, AppContext.BaseDirectory, media, audio, frameStats, ads);
        MainScene? game = null;
        var host = new DesktopHost(
            scene,
            loaded =>
            {
                if (assets is not null)
                {
                    DemoScene.Populate(scene, loaded, assets, palette, particles);
                }
                else
                {
                    game = GameScene.Populate(scene, loaded, contentFolder, store, remoteConfig, ads!, analytics);
                }
            },
            options);
        bool ran;
        try
        {
            ran = host.Run();
        }
        catch (ContentException e)
        {
            return BrokenContentExit(log, e);
        }
        finally
        {
            game?.Unload();
            assets?.Unload();
        }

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

    /// <summary>
    /// One game per data folder: two copies would each write back the values they hold over the other's.
    /// Null when the lock is not had; <paramref name="alreadyRunning"/> when another copy holds it.
    /// </summary>
    private static InstanceLock? LockFolder(string dataFolder, FileLog log, out bool alreadyRunning)
    {
        InstanceLock? instance = InstanceLock.TryAcquire(dataFolder, out alreadyRunning, out string? problem);
        if (alreadyRunning)
        {
            log.Write(LogLevel.Warning, "Another copy of Tidefinder is already running on this data folder; this one exits and leaves it alone.");
            Console.Error.WriteLine($"Tidefinder is already running on the data folder {dataFolder}; close it first.");
        }
        else if (instance is null)
        {
            log.Write(LogLevel.Warning, $"Cannot lock the data folder ({problem}); a second copy started on it would not be stopped.");
        }

        return instance;
    }

    private static int BrokenContentExit(FileLog log, ContentException e)
    {
        log.Write(LogLevel.Error, "The content cannot be used: " + e.Message);
        Console.Error.WriteLine(OneLine(e.Message));
        return BrokenContent;
    }

    private static string OneLine(string text) =>
        text.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');
}
