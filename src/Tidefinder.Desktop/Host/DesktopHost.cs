using System.Diagnostics;
using System.Globalization;
using Tidefinder.Desktop.RaylibBackend;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.UI;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// The frame loop of the desktop build. Start-up, in this order: open the window while a worker lets
/// the caller fill the scene from the media once they are loaded (they have been loading on worker
/// threads since before), compile the shaders, wait for the scene, then loop. Each frame, in this
/// order: the window's own keys and pacing, the pause decision, the view's size into the scene and the
/// window's into the house ad, the art re-rasterised if the view's density settled somewhere new, then
/// the session's frame: a showing ad plays it, or the game gets the input and one scene step (neither
/// while paused); the audio streams fed, then the scene's render list drawn into the view, the view
/// into the window and a showing ad over all of it. Drawing after the step rather than inside it means the same code redraws the last
/// frame while the game is paused or covered.
/// </summary>
internal sealed class DesktopHost
{
    private readonly Scene scene;
    private readonly Action<GameMedia> populate;
    private readonly HostOptions options;
    private readonly ILog log;
    private readonly Action markTasksDone;
    private readonly Action markListReady;
    private readonly RaylibHouseAdCanvas adCanvas = new();

    // Stopwatch readings inside the scene's step, taken at its seams: after the UI pass and once the
    // render list is filled. They split the step into update and list-building time.
    private long tasksDoneAt;
    private long listReadyAt;

    // Set once the window is open, when the scene's build (on a worker) may be what the first frame waits for.
    private bool windowOpen;
    private TimeSpan building;

    public DesktopHost(Scene scene, Action<GameMedia> populate, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(populate);
        ArgumentNullException.ThrowIfNull(options);
        this.scene = scene;
        this.populate = populate;
        this.options = options;
        log = options.Log;
        markTasksDone = () => tasksDoneAt = Stopwatch.GetTimestamp();
        markListReady = () => listReadyAt = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// The art's density a remembered window will most likely have: its size in screen units, one pixel
    /// each. A HiDPI monitor or a window that no longer fits its monitor differs, and is caught up with
    /// by the re-rasterising once the real view has settled.
    /// </summary>
    public static float PredictDensity(WindowSettings window)
    {
        ArgumentNullException.ThrowIfNull(window);
        GameViewport view = GameViewport.Fit(window.Width, window.Height);
        return view.IsEmpty ? SpriteRegistry.DensityForViewWidth(WindowSettings.DefaultWidth) : ArtDensity.ForView(view);
    }

    /// <summary>Runs until the window is closed (or the exit hook fires); false when no window could be opened.</summary>
    public bool Run()
    {
        Task<bool> built = BuildWhileOpening();
        long openStart = Stopwatch.GetTimestamp();
        var window = new RaylibWindow(options.Window);
        if (!window.Open())
        {
            window.Dispose();
            WaitOut(built);
            options.Media.GetAwaiter().GetResult().Dispose();
            return false;
        }

        TimeSpan opening = Stopwatch.GetElapsedTime(openStart);
        Volatile.Write(ref windowOpen, true);
        PrepareScreenshotFolder();
        ShaderLibrary shaders = ShaderLibrary.Load(Path.Combine(options.InstallFolder, ShaderLibrary.FolderName), log);
        var textures = new SpriteTextures(log, glyphsAsOneChannel: shaders.Find(TextSystem.ShaderName) is not null);
        GameMedia? media = null;
        var renderer = new RaylibRenderer(textures, shaders);
        try
        {
            media = options.Media.GetAwaiter().GetResult();
            bool populated = built.GetAwaiter().GetResult();
            media.FinishOnWindowThread(log);
            WindowIcon.Apply(media.Sprites, log);
            GameViewport view = GameViewport.Fit(window.PixelWidth, window.PixelHeight);
            if (!view.IsEmpty)
            {
                scene.Screen.SetSize(view.Width, view.Height);
            }

            if (!populated)
            {
                Populate(media);
            }

            // Textures are made on the window's thread, once the scene the worker built is in.
            if (media.Sprites is { } art)
            {
                textures.Pack(art.Sprites);

                // Every label draws from the font's atlas, so the first frame would upload it anyway;
                // uploaded here, its colour picture is collected with the rest below.
                if (TextSystem.Find(scene) is { } text)
                {
                    _ = textures.TextureFor(text.Glyphs, out _);
                }

                // The packed sprites' pixels are on the GPU now and their CPU copies garbage, large
                // objects the collector would keep until some later full collection; given back here,
                // the first frame's own uploads do not stack on top of them. After rasterising, the
                // heap is full of the rasteriser's garbage too and compacting it would hold up the
                // first frame, so the collection then runs beside it.
                if (art.FromCache == art.Sprites.Count)
                {
                    MemoryGiveBack.Now();
                }
                else
                {
                    MemoryGiveBack.InBackground();
                }
            }

            scene.AfterTasks += markTasksDone;
            scene.RenderReady += markListReady;
            Loop(window, renderer, textures, media, new StartupFigures(opening, building, populated, media.Timings));
        }
        finally
        {
            scene.AfterTasks -= markTasksDone;
            scene.RenderReady -= markListReady;
            options.SettingsFile?.Save(window.Settings);
            options.FrameStats?.Flush();

            // GPU resources go before the context they live in.
            textures.Dispose();
            shaders.Dispose();
            media?.Dispose();
            window.Dispose();
        }

        return true;
    }

    /// <summary>
    /// Fills the scene from the media on a worker while the window opens, as neither needs the other;
    /// true once done. A system without a font waits (false): its fallback is made on the window's thread.
    /// </summary>
    private Task<bool> BuildWhileOpening() => Task.Run(async () =>
    {
        GameMedia media = await options.Media.ConfigureAwait(false);
        if (media.NeedsWindowThread)
        {
            return false;
        }

        Populate(media);

        // Loading and building leave garbage behind, much of it large; collected while the window is
        // still opening, the heap the first frame grows from starts from what the game keeps. Once the
        // window waits for the build, a collection would hold up the first frame instead.
        if (!Volatile.Read(ref windowOpen))
        {
            MemoryGiveBack.Now();
        }

        return true;
    });

    private void Populate(GameMedia media)
    {
        long start = Stopwatch.GetTimestamp();
        populate(media);
        building = Stopwatch.GetElapsedTime(start);
    }

    /// <summary>Lets a build that is under way finish before what it uses is closed; its fault, if any, gives way to the window's.</summary>
    private static void WaitOut(Task built)
    {
        try
        {
            built.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The window could not be opened: that is what the caller reports.
        }
    }

    private void Loop(RaylibWindow window, RaylibRenderer renderer, SpriteTextures textures, GameMedia media, StartupFigures startup)
    {
        var session = new GameSession(scene, options.Ads);
        using var input = new RaylibInput(X11ButtonEvents.TryOpen(log));
        var density = new ArtDensity(media.Sprites?.PixelsPerWorldUnit ?? PredictDensity(options.Window));
        int frame = 0;
        bool giveBackAfterDraw = false;
        while (!window.CloseRequested)
        {
            long frameStart = Stopwatch.GetTimestamp();
            bool active = window.IsActive;
            window.Update(active);
            if (scene.Screen.TakeFullscreenRequest() is bool fullscreen)
            {
                window.SetFullscreen(fullscreen);
            }

            scene.Screen.Fullscreen = window.IsFullscreen;
            session.NotifyWindowActive(active);

            GameViewport view = GameViewport.Fit(window.PixelWidth, window.PixelHeight);
            if (!view.IsEmpty)
            {
                scene.Screen.SetSize(view.Width, view.Height);
            }

            // The overlay draws in the window's drawing units, the same the mouse is reported in.
            options.Ads?.Resize(window.PixelWidth / window.PixelScale, window.PixelHeight / window.PixelScale);
            float before = density.RasterisedAt;
            if (RasteriseIfSettled(media, textures, density, view) && density.RasterisedAt < before)
            {
                giveBackAfterDraw = true;
            }
            input.Frame(view, window.PixelScale);

            long stepStart = Stopwatch.GetTimestamp();
            tasksDoneAt = stepStart;
            listReadyAt = stepStart;
            bool stepped = session.Advance(window.FrameSeconds, input);
            window.ShowPressable(!session.IsAdShowing && UISystem.For(scene).PointerOverPressable);
            long stepEnd = Stopwatch.GetTimestamp();
            options.Audio?.Update();
            frame++;

            long drawStart = Stopwatch.GetTimestamp();
            DrawFrame(renderer, view, frame);
            long drawEnd = Stopwatch.GetTimestamp();
            RaylibRenderer.EndWindow();
            if (giveBackAfterDraw)
            {
                // The frame just drawn replaced every texture, so the larger old ones are free by now.
                giveBackAfterDraw = false;
                MemoryGiveBack.Now();
            }

            long frameEnd = Stopwatch.GetTimestamp();

            if (options.FrameStats is { } stats)
            {
                long update = stepped ? FrameStatsWriter.Microseconds(stepStart, tasksDoneAt) + FrameStatsWriter.Microseconds(listReadyAt, stepEnd) : 0;
                long list = stepped ? FrameStatsWriter.Microseconds(tasksDoneAt, listReadyAt) : 0;
                stats.Record(frame, update, list, FrameStatsWriter.Microseconds(drawStart, drawEnd), FrameStatsWriter.Microseconds(frameStart, frameEnd));
            }

            if (frame == 1)
            {
                ReportStartup(startup);
            }

            if (options.Hooks.ShouldExitAfter(frame))
            {
                return;
            }
        }
    }

    /// <summary>Everything of a frame's drawing except the buffer swap (and the frame cap's wait inside it).</summary>
    private void DrawFrame(RaylibRenderer renderer, GameViewport view, int frame)
    {
        renderer.DrawScene(scene.RenderList, view);
        options.Ads?.Draw(adCanvas);
        if (options.Hooks.WantsScreenshot(frame))
        {
            string path = options.Hooks.ScreenshotPath(frame);
            if (!RaylibRenderer.CaptureWindow(path))
            {
                log.Write(LogLevel.Warning, $"Could not write the screenshot {path}.");
            }
        }
    }

    /// <summary>True when the art was rasterised again (the textures then follow as they are drawn).</summary>
    private bool RasteriseIfSettled(GameMedia media, SpriteTextures textures, ArtDensity density, GameViewport view)
    {
        // The art is made for the size the view is drawn at, which stops growing with the window at
        // its cap, and so does the art's memory.
        if (media.Sprites is not { } sprites || !density.Observe(view.IsEmpty ? 0 : view.ArtSize.Width, out float wanted))
        {
            return false;
        }

        long start = Stopwatch.GetTimestamp();
        try
        {
            sprites.Rasterise(wanted);
            textures.Pack(sprites.Sprites);
        }
        catch (AssetLoadException e)
        {
            // The registry swaps images only once all are drawn, so the old ones are all still in place.
            log.Write(LogLevel.Warning, $"The art could not be rasterised again for a {view.Width}-pixel view ({e.Message}); it keeps its current density.");
        }

        // Remembered either way: a failing density is not retried on every frame.
        density.Rasterised(wanted);
        log.Write(LogLevel.Info, string.Create(
            CultureInfo.InvariantCulture,
            $"Art rasterised again for a {view.Width}-pixel-wide view at {wanted:0.#} px/unit in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms."));
        return true;
    }

    private void ReportStartup(StartupFigures startup)
    {
        TimeSpan sinceLaunch;
        using (Process self = Process.GetCurrentProcess())
        {
            sinceLaunch = DateTime.Now - self.StartTime;
        }

        log.Write(LogLevel.Info, string.Create(
            CultureInfo.InvariantCulture,
            $"Start-up: first frame drawn {sinceLaunch.TotalMilliseconds:0} ms after launch; window opened in {startup.Window.TotalMilliseconds:0} ms; scene built in {startup.Build.TotalMilliseconds:0} ms {(startup.BuiltBesideWindow ? "beside the window" : "after it")}; {startup.Media.Describe()}."));
    }

    private void PrepareScreenshotFolder()
    {
        if (options.Hooks.ScreenshotFolder is not { } folder)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"Cannot create the screenshot folder {folder} ({e.Message}); screenshots will fail.");
        }
    }

    private readonly record struct StartupFigures(TimeSpan Window, TimeSpan Build, bool BuiltBesideWindow, MediaTimings Media);
}
