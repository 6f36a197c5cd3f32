using Raylib_cs;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// The frame loop of the desktop build. Each frame, in this order: the window's own keys and pacing,
/// the pause decision, input into the scene, one scene step (skipped while paused), then the scene's
/// render list drawn into the view and the view into the window. Drawing after the step rather than
/// inside it means the same code redraws the last frame while the game is paused.
/// </summary>
internal sealed class DesktopHost
{
    private readonly Scene scene;
    private readonly WindowSettingsFile settingsFile;
    private readonly HostTestHooks hooks;
    private readonly ILog log;

    public DesktopHost(Scene scene, WindowSettingsFile settingsFile, HostTestHooks hooks, ILog log)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(settingsFile);
        ArgumentNullException.ThrowIfNull(hooks);
        ArgumentNullException.ThrowIfNull(log);
        this.scene = scene;
        this.settingsFile = settingsFile;
        this.hooks = hooks;
        this.log = log;
    }

    /// <summary>Runs until the window is closed (or the exit hook fires); false when no window could be opened.</summary>
    public bool Run()
    {
        var window = new RaylibWindow(settingsFile.Load());
        if (!window.Open())
        {
            window.Dispose();
            return false;
        }

        PrepareScreenshotFolder();
        var renderer = new RaylibRenderer();
        try
        {
            Loop(window, renderer);
        }
        finally
        {
            settingsFile.Save(window.Settings);

            // GPU resources go before the context they live in.
            renderer.Dispose();
            window.Dispose();
        }

        return true;
    }

    private void Loop(RaylibWindow window, RaylibRenderer renderer)
    {
        var session = new GameSession(scene);
        int frame = 0;
        while (!window.CloseRequested)
        {
            bool active = window.IsActive;
            window.Update(active);
            session.NotifyWindowActive(active);

            GameViewport view = GameViewport.Fit(window.PixelWidth, window.PixelHeight);
            if (!session.IsPaused)
            {
                RaylibInput.Read(scene.Input, view, window.PixelScale);
            }

            session.Advance(Raylib.GetFrameTime());
            frame++;
            Draw(renderer, view, window.PixelScale, frame);
            if (hooks.ShouldExitAfter(frame))
            {
                return;
            }
        }
    }

    private void Draw(RaylibRenderer renderer, GameViewport view, float pixelScale, int frame)
    {
        if (renderer.BeginView(view))
        {
            renderer.DrawList(scene.RenderList, view);
            RaylibRenderer.EndView();
        }

        renderer.BeginWindow(view, pixelScale);
        if (hooks.WantsScreenshot(frame))
        {
            string path = hooks.ScreenshotPath(frame);
            if (!RaylibRenderer.CaptureWindow(path))
            {
                log.Write(LogLevel.Warning, $"Could not write the screenshot {path}.");
            }
        }

        RaylibRenderer.EndWindow();
    }

    private void PrepareScreenshotFolder()
    {
        if (hooks.ScreenshotFolder is not { } folder)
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
}
