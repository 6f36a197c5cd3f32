using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine;

/// <summary>
/// The game view as the host reports it: its size in pixels, the part free of notches and rounded
/// corners, and how many pixels a design pixel takes on this display. Tests set it directly.
/// </summary>
public sealed class ScreenState
{
    /// <summary>Game-view width in pixels.</summary>
    public int Width { get; private set; } = 1080;

    /// <summary>Game-view height in pixels.</summary>
    public int Height { get; private set; } = 1920;

    /// <summary>The safe area in game-view pixels (origin top-left, y down); the whole view on desktop.</summary>
    public Rect SafeArea { get; private set; } = new(0f, 0f, 1080f, 1920f);

    /// <summary>Width over height.</summary>
    public float Aspect => Height > 0 ? Width / (float)Height : 1f;

    /// <summary>Goes up by one whenever the view changes shape, so listeners can compare cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>The window fills the display, as the host last reported it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>What the game last asked of the window, until the host takes it; null when nothing is asked.</summary>
    public bool? FullscreenRequest { get; private set; }

    /// <summary>Asks the host to fill the display or to give the window back; a host without a window ignores it.</summary>
    public void RequestFullscreen(bool fullscreen) => FullscreenRequest = fullscreen;

    /// <summary>The host's side of <see cref="RequestFullscreen"/>: the request, once.</summary>
    public bool? TakeFullscreenRequest()
    {
        bool? request = FullscreenRequest;
        FullscreenRequest = null;
        return request;
    }

    public void SetSize(int width, int height) => SetSize(width, height, new Rect(0f, 0f, width, height));

    public void SetSize(int width, int height, Rect safeArea)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == Width && height == Height && safeArea == SafeArea)
        {
            return;
        }

        Width = width;
        Height = height;
        SafeArea = safeArea;
        Version++;
    }
}
