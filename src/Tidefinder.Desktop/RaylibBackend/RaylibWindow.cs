using System.Numerics;
using Raylib_cs;
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// The one desktop window: opened from the remembered settings, resizable down to a minimum, HiDPI-aware,
/// toggled into borderless fullscreen by F11 or Alt+Enter, paced to 60 frames a second and slowed right
/// down while nobody is looking at it.
/// </summary>
/// <remarks>
/// Sizes here are in raylib's screen units. With the HiDPI flag the platform scales the window by the
/// monitor's factor (GLFW scales the content area on Windows and X11, macOS counts in points), so
/// 540 × 960 units open as 540 × 960 times that factor in real pixels; <see cref="PixelScale"/> converts.
/// </remarks>
internal sealed class RaylibWindow : IDisposable
{
    public const string Title = "Tidefinder";

    private const int ActiveFramesPerSecond = 60;

    // Unfocused or minimised, the game is paused and only redraws its last frame: a few frames a
    // second keep the window responsive to the desktop without spending a core on it.
    private const int InactiveFramesPerSecond = 10;

    // A default or remembered window should leave room for the title bar and a taskbar.
    private const float MonitorShare = 0.9f;

    // A remembered position counts only if this much of the window's corner lands on some monitor.
    private const int VisibleCorner = 48;

    private WindowSettings windowed;
    private bool isOpen;
    private int framesPerSecond;
    private bool handCursor;

    public RaylibWindow(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        windowed = settings;
    }

    public bool IsFullscreen { get; private set; }

    /// <summary>Real pixels per screen unit; 1 on ordinary monitors.</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>The window's framebuffer in real pixels, where the game view is fitted.</summary>
    public int PixelWidth => Raylib.GetRenderWidth();

    public int PixelHeight => Raylib.GetRenderHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>How long the last frame took, in seconds, as the scene is stepped by.</summary>
    public float FrameSeconds => Raylib.GetFrameTime();

    /// <summary>Whether the player can see and use the window: focused and not minimised.</summary>
    public bool IsActive => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>The settings to remember: the windowed geometry, even while fullscreen.</summary>
    public WindowSettings Settings => windowed with { Fullscreen = IsFullscreen };

    /// <summary>Opens the window; false when the platform gives none (no display, no usable GL driver).</summary>
    public bool Open()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(windowed.Width, windowed.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        isOpen = true;

        // raylib's default exit key is Esc, which the game needs for its pause.
        Raylib.SetExitKey(KeyboardKey.Null);
        PixelScale = MeasurePixelScale();
        ApplyMinimumSize();
        PlaceWindow();
        Pace(active: true);
        if (windowed.Fullscreen)
        {
            ToggleFullscreen();
        }

        return true;
    }

    /// <summary>
    /// Once per frame, before input is read: the fullscreen chord, the frame pacing, and the windowed
    /// geometry to remember.
    /// </summary>
    public void Update(bool active)
    {
        // Read every frame: a window dragged to a monitor of another scale changes it.
        PixelScale = MeasurePixelScale();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            ToggleFullscreen();
        }

        Pace(active);
        if (!IsFullscreen && !Raylib.IsWindowMinimized())
        {
            RememberWindowedGeometry();
        }
    }

    public void Dispose()
    {
        if (isOpen)
        {
            isOpen = false;
            Raylib.CloseWindow();
        }
    }

    /// <summary>The settings' switch: the same borderless fullscreen as F11.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>The hand over something the pointer can press, the arrow elsewhere; raylib is told only of a change.</summary>
    public void ShowPressable(bool pressable)
    {
        if (pressable != handCursor)
        {
            handCursor = pressable;
            Raylib.SetMouseCursor(pressable ? MouseCursor.PointingHand : MouseCursor.Default);
        }
    }

    private void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            RememberWindowedGeometry();
        }

        // Borderless rather than exclusive: no mode switch, and raylib restores the windowed size and
        // position itself when toggled back.
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
    }

    private void Pace(bool active)
    {
        int target = active ? ActiveFramesPerSecond : InactiveFramesPerSecond;
        if (target != framesPerSecond)
        {
            // Vsync is only a hint (drivers and virtual displays may ignore it): the cap holds either way.
            Raylib.SetTargetFPS(target);
            framesPerSecond = target;
        }
    }

    private void RememberWindowedGeometry()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        Vector2 position = Raylib.GetWindowPosition();
        int x = (int)position.X;
        int y = (int)position.Y;
        if (width != windowed.Width || height != windowed.Height || x != windowed.X || y != windowed.Y)
        {
            windowed = windowed with
            {
                Width = Math.Max(width, WindowSettings.MinimumWidth),
                Height = Math.Max(height, WindowSettings.MinimumHeight),
                X = x,
                Y = y,
            };
        }
    }

    private static float MeasurePixelScale()
    {
        int screenWidth = Raylib.GetScreenWidth();
        return screenWidth > 0 ? Math.Max(1f, (float)Raylib.GetRenderWidth() / screenWidth) : 1f;
    }

    /// <summary>
    /// The size limit goes to the platform in its own window coordinates: points on macOS, real pixels
    /// on Windows and X11 (where the scaled window is that many pixels larger).
    /// </summary>
    private void ApplyMinimumSize()
    {
        float platformScale = OperatingSystem.IsMacOS() ? 1f : PixelScale;
        Raylib.SetWindowMinSize(
            (int)MathF.Ceiling(WindowSettings.MinimumWidth * platformScale),
            (int)MathF.Ceiling(WindowSettings.MinimumHeight * platformScale));
    }

    private void PlaceWindow()
    {
        int monitor = Raylib.GetCurrentMonitor();
        float platformScale = OperatingSystem.IsMacOS() ? 1f : PixelScale;
        WindowSettings fitted = windowed.FitInside(
            (int)(Raylib.GetMonitorWidth(monitor) * MonitorShare / platformScale),
            (int)(Raylib.GetMonitorHeight(monitor) * MonitorShare / platformScale));
        if (fitted.Width != Raylib.GetScreenWidth() || fitted.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }

        // raylib centres a new window on its monitor; a remembered position wins only where it is still
        // on a monitor (one may have been unplugged since).
        if (fitted.X is { } x && fitted.Y is { } y && IsOnSomeMonitor(x, y))
        {
            Raylib.SetWindowPosition(x, y);
        }
        else
        {
            fitted = fitted with { X = null, Y = null };
        }

        windowed = fitted;
    }

    private static bool IsOnSomeMonitor(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int monitor = 0; monitor < count; monitor++)
        {
            Vector2 origin = Raylib.GetMonitorPosition(monitor);
            int left = (int)origin.X;
            int top = (int)origin.Y;
            int right = left + Raylib.GetMonitorWidth(monitor);
            int bottom = top + Raylib.GetMonitorHeight(monitor);
            if (x + VisibleCorner > left && x + VisibleCorner <= right && y + VisibleCorner > top && y + VisibleCorner <= bottom)
            {
                return true;
            }
        }

        return false;
    }
}
