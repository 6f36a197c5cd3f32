namespace Tidefinder.Desktop.Host;

/// <summary>
/// The window's geometry as the player last left it: its windowed size in screen units (before the
/// monitor's scale), its position when known, and whether it was fullscreen. In fullscreen the size and
/// position are the ones the window returns to when fullscreen is left.
/// </summary>
internal sealed record WindowSettings(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    // Small enough for a side-by-side layout, large enough that the shop and results stay readable.
    public const int MinimumWidth = 360;
    public const int MinimumHeight = 480;

    // Beyond any real monitor; a larger number in the file is damage, not a preference.
    public const int MaximumSize = 16384;
    public const int MaximumOffset = 65536;

    public static WindowSettings Default { get; } = new(DefaultWidth, DefaultHeight, null, null, false);

    /// <summary>Why these values cannot be used, or null when they can.</summary>
    public string? Problem()
    {
        if (Width < MinimumWidth || Width > MaximumSize || Height < MinimumHeight || Height > MaximumSize)
        {
            return $"size {Width}x{Height} is outside {MinimumWidth}x{MinimumHeight} to {MaximumSize}x{MaximumSize}";
        }

        if (X.HasValue != Y.HasValue)
        {
            return "the position has only one coordinate";
        }

        if (X is { } x && Y is { } y && (Math.Abs(x) > MaximumOffset || Math.Abs(y) > MaximumOffset))
        {
            return $"position {x},{y} is beyond any monitor";
        }

        return null;
    }

    /// <summary>
    /// The same settings with the window shrunk, aspect kept, to fit a monitor of the given size (a
    /// laptop shorter than the default window, or a file written on a bigger monitor).
    /// </summary>
    public WindowSettings FitInside(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (Width <= monitorWidth && Height <= monitorHeight))
        {
            return this;
        }

        double scale = Math.Min((double)monitorWidth / Width, (double)monitorHeight / Height);
        int width = Math.Max(MinimumWidth, (int)(Width * scale));
        int height = Math.Max(MinimumHeight, (int)(Height * scale));
        return this with { Width = width, Height = height };
    }
}
