using System.Numerics;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Where the game's portrait view sits inside the window, in the window's framebuffer pixels.
/// The game is laid out for phones, so a desktop window of any shape shows a phone-like view:
/// between a tall 9:19.5 and a squat 3:4, as large as fits, centred, with bars on the rest.
/// The view is drawn straight into its place in the window, one view pixel to one window pixel. Its art
/// is made for its own size up to <see cref="MaxArtHeight"/>; a taller view has art made for that height,
/// which the GPU stretches: otherwise the art would grow with the window without limit (a 16000-pixel
/// window would want gigabytes), for detail no screen shows.
/// </summary>
internal readonly record struct GameViewport(int X, int Y, int Width, int Height)
{
    /// <summary>The narrowest view, width over height (9:19.5).</summary>
    public const float NarrowestAspect = 9f / 19.5f;

    /// <summary>The widest view, width over height (3:4).</summary>
    public const float WidestAspect = 3f / 4f;

    /// <summary>The world is always shown this many units wide; its height follows the view's aspect.</summary>
    public const float WorldWidth = 10f;

    /// <summary>The tallest view the art is made for: a 4K monitor's height.</summary>
    public const int MaxArtHeight = 2160;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The pixel size the art is made for: the view's own, or, for a view taller than <see cref="MaxArtHeight"/>, that height at the view's aspect.</summary>
    public (int Width, int Height) ArtSize => Height <= MaxArtHeight
        ? (Width, Height)
        : (Math.Max(1, (int)(((long)Width * MaxArtHeight + (Height / 2)) / Height)), MaxArtHeight);

    /// <summary>The visible world height in units: the view spans y from 0 up to this.</summary>
    public float WorldHeight => IsEmpty ? 0f : WorldWidth * Height / Width;

    /// <summary>
    /// The largest view of an allowed aspect that fits a window of the given pixel size.
    /// A minimised window reports zero or negative sizes: that gives an empty view.
    /// </summary>
    public static GameViewport Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return default;
        }

        // Compared in integers (w/h > 3/4 is 4w > 3h; w/h < 9/19.5 is 13w < 6h) so a window of
        // exactly a limit aspect fills completely instead of losing a pixel to rounding.
        long w = windowWidth;
        long h = windowHeight;
        int width = windowWidth;
        int height = windowHeight;
        if (w * 4 > h * 3)
        {
            width = (int)(((h * 3) + 2) / 4);
        }
        else if (w * 13 < h * 6)
        {
            height = (int)(((w * 13) + 3) / 6);
        }

        return new GameViewport((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window pixel position as a position in the view's pixels (origin top-left). A pointer in
    /// the bars is held at the nearest view edge, so a drag that strays past the view keeps
    /// steering to the side rather than jumping.
    /// </summary>
    public Vector2 ToViewPixels(Vector2 windowPixel)
    {
        if (IsEmpty)
        {
            return Vector2.Zero;
        }

        return new Vector2(
            Math.Clamp(windowPixel.X - X, 0f, Width),
            Math.Clamp(windowPixel.Y - Y, 0f, Height));
    }

    /// <summary>
    /// World units (y up, x from −5 to 5 across the view, y = 0 on the bottom edge) to the view's
    /// pixels (y down, origin top-left).
    /// </summary>
    public Matrix3x2 WorldToViewPixels()
    {
        float scale = IsEmpty ? 0f : Width / WorldWidth;
        return new Matrix3x2(scale, 0f, 0f, -scale, scale * WorldWidth / 2f, Height);
    }
}
