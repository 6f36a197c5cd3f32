using SkiaSharp;
using Svg.Skia;

namespace Tidefinder.Package;

/// <summary>The game's icon for desktop menus: its SVG drawn square at each size a menu asks for.</summary>
internal static class IconArt
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    private const string IconFile = "app_icon.svg";

    // Until the icon art is in the content, the title art stands in, drawn centred on a clear square.
    private const string StandInFile = "logo.svg";

    public static string SourceIn(string repository)
    {
        string ui = Path.Combine(repository, "content", "sprites", "ui");
        string icon = Path.Combine(ui, IconFile);
        return File.Exists(icon) ? icon : Path.Combine(ui, StandInFile);
    }

    /// <summary>Writes icons/hicolor/NxN/apps/tidefinder.png under <paramref name="folder"/> for every size.</summary>
    public static void WriteThemeIcons(string source, string folder)
    {
        using var svg = new SKSvg();
        SKPicture picture = svg.Load(source) ?? throw new PackageException($"the icon art {source} draws nothing.");
        foreach (int size in Sizes)
        {
            string directory = Directory.CreateDirectory(Path.Combine(folder, "icons", "hicolor", $"{size}x{size}", "apps")).FullName;
            File.WriteAllBytes(Path.Combine(directory, "tidefinder.png"), Rasterise(picture, size));
        }
    }

    private static byte[] Rasterise(SKPicture picture, int size)
    {
        SKRect bounds = picture.CullRect;
        float scale = size / Math.Max(bounds.Width, bounds.Height);
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new PackageException($"no {size}×{size} drawing surface could be made for the icon.");
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Translate((size - (bounds.Width * scale)) / 2, (size - (bounds.Height * scale)) / 2);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        using SKImage image = surface.Snapshot();
        using SKData png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
