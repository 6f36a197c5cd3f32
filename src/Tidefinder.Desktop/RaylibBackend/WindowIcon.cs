using Raylib_cs;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>The window's icon, from the game's own art as loaded for the screens; a window without it still plays.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>The icon's art, by its name among the sprites.</summary>
    public const string ArtName = "ui/app_icon";

    public static void Apply(SpriteRegistry? sprites, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (sprites is null || !sprites.TryGet(ArtName, out Sprite? art) || art.Image is not { } pixels)
        {
            log.Write(LogLevel.Warning, $"The window keeps the system's icon: the art '{ArtName}' is not loaded.");
            return;
        }

        fixed (byte* rgba = pixels.Rgba)
        {
            // raylib copies the pixels (straight alpha, as the window system wants them); the image only
            // borrows the buffer, so it is never unloaded.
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
