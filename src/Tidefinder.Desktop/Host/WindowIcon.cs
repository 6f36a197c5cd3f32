using Raylib_cs;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Desktop.Host;

/// <summary>The window's icon, drawn from the game's own art; a window without it still plays.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>The icon's art, under the content folder.</summary>
    public const string ArtPath = "sprites/ui/app_icon.svg";

    // Large enough for a task bar on a dense screen; the window system scales it down where it needs less.
    private const int SizePixels = 128;

    public static void Apply(string contentFolder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(contentFolder, ArtPath);
        PixelBuffer pixels;
        try
        {
            using SvgArt art = SvgArt.Open(path);
            pixels = art.Rasterise(SizePixels / art.WorldSize.X);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetLoadException)
        {
            log.Write(LogLevel.Warning, $"The window keeps the system's icon: {path} could not be drawn ({e.Message}).");
            return;
        }

        fixed (byte* rgba = pixels.Rgba)
        {
            // raylib copies the pixels; the image only borrows the buffer, so it is never unloaded.
            var image = new Image
            {
                Data = rgba,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }
}
