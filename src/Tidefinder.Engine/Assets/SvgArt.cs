using System.Globalization;
using System.Numerics;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// One SVG file, parsed once and kept as a recorded picture so it can be rasterised again at another
/// density without reading the file. The root element's viewBox is the art's size in its own pixels;
/// optional root attributes override the defaults: <c>data-pivot="x y"</c> (fractions from the
/// bottom-left) and <c>data-ppu</c> (the art's pixels per world unit). The file must be self-contained:
/// a reference to anything outside it is refused before the rasteriser could follow it.
/// </summary>
internal sealed class SvgArt : IDisposable
{
    private const string PivotAttribute = "data-pivot";
    private const string PixelsPerUnitAttribute = "data-ppu";
    private const int MaxRasterSide = 8192;

    private static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    /// <summary>Reads a raster of four bytes a pixel that lives only for the call.</summary>
    internal delegate T RasterReader<out T>(ReadOnlySpan<byte> rgba, int width, int height);

    private readonly SKSvg svg;
    private readonly SKPicture picture;

    static SvgArt()
    {
        // The scan before parsing refuses every outside reference; these switches are the parser's own
        // second line, so nothing it might still find is fetched from the network or the disk.
        Svg.SvgDocument.ResolveExternalImages = Svg.ExternalType.None;
        Svg.SvgDocument.ResolveExternalElements = Svg.ExternalType.None;
        Svg.SvgDocument.ResolveExternalXmlEntites = Svg.ExternalType.None;
    }

    private SvgArt(string path, Vector2 viewBoxSize, Vector2 pivot, float pixelsPerUnit, SKSvg svg, SKPicture picture)
    {
        Path = path;
        ViewBoxSize = viewBoxSize;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        this.svg = svg;
        this.picture = picture;
    }

    public string Path { get; }

    /// <summary>The viewBox's width and height, in the art's own pixels.</summary>
    public Vector2 ViewBoxSize { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector2 WorldSize => ViewBoxSize / PixelsPerUnit;

    /// <exception cref="AssetLoadException">The file is missing, is not well-formed SVG, refers outside itself, or lacks a usable viewBox.</exception>
    public static SvgArt Open(string path) => Parse(path, ReadBytes(path));

    /// <summary>Parses <paramref name="bytes"/>, the contents of the file at <paramref name="path"/>, refusing them first if they refer outside themselves.</summary>
    /// <exception cref="AssetLoadException">The bytes are not well-formed SVG, refer outside themselves, or lack a usable viewBox.</exception>
    public static SvgArt Parse(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        string text = Decode(bytes);
        RefuseOutsideReferences(path, text);
        (Vector2 viewBox, Vector2 pivot, float pixelsPerUnit) = ReadRoot(path, text);
        SKSvg svg = CreateReader(path);
        try
        {
            SKPicture picture = svg.FromSvg(text) ?? throw new AssetLoadException(path, "the SVG draws nothing.");
            return new SvgArt(path, viewBox, pivot, pixelsPerUnit, svg, picture);
        }
        catch (XmlException fault)
        {
            svg.Dispose();
            throw new AssetLoadException(path, $"not well-formed XML ({fault.Message})", fault);
        }
        catch (AssetLoadException)
        {
            svg.Dispose();
            throw;
        }
        catch (Exception fault) when (fault is not OutOfMemoryException)
        {
            svg.Dispose();
            throw new AssetLoadException(path, $"the SVG could not be read ({fault.GetType().Name}: {fault.Message})", fault);
        }
    }

    /// <summary>Draws the art at <paramref name="pixelsPerWorldUnit"/> into straight-alpha RGBA.</summary>
    public PixelBuffer Rasterise(float pixelsPerWorldUnit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerWorldUnit);
        int width = RasterSide(ViewBoxSize.X, pixelsPerWorldUnit);
        int height = RasterSide(ViewBoxSize.Y, pixelsPerWorldUnit);

        // Skia draws premultiplied, straight into the buffer the sprite keeps; the pixels are then
        // unpremultiplied in place, because the backend blends straight alpha and mixing the two
        // leaves dark fringes on every edge. (Skia's own converting read-back costs several times more.)
        byte[] rgba = new byte[width * height * PixelBuffer.BytesPerPixel];
        Draw(rgba, width, height);
        Unpremultiply(rgba);
        return new PixelBuffer(width, height, rgba);
    }

    /// <summary>
    /// Draws the art at <paramref name="pixelsPerWorldUnit"/> left premultiplied, for the outline tracer,
    /// which reads only alpha (the same either way), and hands the pixels to <paramref name="read"/>. They
    /// live in scratch memory only as long as that call: at the art's own density, larger than the
    /// view's, they are the largest thing a load makes, and nothing keeps them.
    /// </summary>
    internal T ReadAlphaRaster<T>(float pixelsPerWorldUnit, RasterReader<T> read)
    {
        int width = RasterSide(ViewBoxSize.X, pixelsPerWorldUnit);
        int height = RasterSide(ViewBoxSize.Y, pixelsPerWorldUnit);
        using var rgba = new ScratchMemory<byte>(width * height * PixelBuffer.BytesPerPixel);
        Draw(rgba.Span, width, height);
        return read(rgba.Span, width, height);
    }

    private void Draw(Span<byte> rgba, int width, int height)
    {
        SKRect bounds = picture.CullRect;
        var premultiplied = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        unsafe
        {
            fixed (byte* pixels = rgba)
            {
                using SKSurface surface = SKSurface.Create(premultiplied, (IntPtr)pixels, width * PixelBuffer.BytesPerPixel)
                    ?? throw new AssetLoadException(Path, $"no {width}×{height} drawing surface could be made.");
                SKCanvas canvas = surface.Canvas;
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
    }

    public void Dispose() => svg.Dispose();

    private static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i < rgba.Length; i += PixelBuffer.BytesPerPixel)
        {
            // Opaque and clear pixels, nearly all of them, read the same either way.
            uint alpha = rgba[i + 3];
            if (alpha is 0 or 255)
            {
                continue;
            }

            for (int c = i; c < i + 3; c++)
            {
                rgba[c] = (byte)Math.Min(255u, ((rgba[c] * 255u) + (alpha / 2)) / alpha);
            }
        }
    }

    private static SKSvg CreateReader(string path)
    {
        try
        {
            return new SKSvg();
        }
        catch (Exception fault) when (fault is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            throw new AssetLoadException(path, $"the SVG rasteriser could not start ({fault.GetType().Name}: {fault.Message})", fault);
        }
    }

    /// <summary>The file's bytes, read once: the art cache names its entries by them and the parser reads them.</summary>
    /// <exception cref="AssetLoadException">The file is missing or cannot be read.</exception>
    public static byte[] ReadBytes(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception fault) when (fault is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new AssetLoadException(path, "the file does not exist.", fault);
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, $"the file could not be read ({fault.Message})", fault);
        }
    }

    /// <summary>Text as a file read would give it: UTF-8 unless a byte order mark says otherwise.</summary>
    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static void RefuseOutsideReferences(string path, string text)
    {
        string? reference;
        try
        {
            reference = SvgReferenceScan.FindOutsideReference(text);
        }
        catch (XmlException fault)
        {
            throw new AssetLoadException(path, $"not well-formed XML ({fault.Message})", fault);
        }

        if (reference is not null)
        {
            throw new AssetLoadException(path, $"it refers outside itself ({reference}); a sprite must be self-contained, pointing only at its own ids (#id).");
        }
    }

    private static (Vector2 ViewBox, Vector2 Pivot, float PixelsPerUnit) ReadRoot(string path, string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
            {
                throw new AssetLoadException(path, $"the root element is <{reader.LocalName}>, not <svg>.");
            }

            Vector2 viewBox = ParseViewBox(path, reader.GetAttribute("viewBox"));
            Vector2 pivot = ParsePivot(path, reader.GetAttribute(PivotAttribute));
            float pixelsPerUnit = ParsePixelsPerUnit(path, reader.GetAttribute(PixelsPerUnitAttribute));
            return (viewBox, pivot, pixelsPerUnit);
        }
        catch (XmlException fault)
        {
            throw new AssetLoadException(path, $"not well-formed XML ({fault.Message})", fault);
        }
    }

    private static Vector2 ParseViewBox(string path, string? value)
    {
        if (value is null)
        {
            throw new AssetLoadException(path, "the <svg> element has no viewBox; it gives the art's size in pixels.");
        }

        if (!TryParseNumbers(value, 4, out float[] numbers) || numbers[2] <= 0f || numbers[3] <= 0f)
        {
            throw new AssetLoadException(path, $"viewBox \"{value}\" is not four numbers with a positive width and height.");
        }

        return new Vector2(numbers[2], numbers[3]);
    }

    private static Vector2 ParsePivot(string path, string? value)
    {
        if (value is null)
        {
            return DefaultPivot;
        }

        if (!TryParseNumbers(value, 2, out float[] numbers))
        {
            throw new AssetLoadException(path, $"{PivotAttribute} \"{value}\" is not two numbers (fractions from the bottom-left).");
        }

        return new Vector2(numbers[0], numbers[1]);
    }

    private static float ParsePixelsPerUnit(string path, string? value)
    {
        if (value is null)
        {
            return Rendering.Sprite.DefaultPixelsPerUnit;
        }

        if (!TryParseNumbers(value, 1, out float[] numbers) || numbers[0] <= 0f)
        {
            throw new AssetLoadException(path, $"{PixelsPerUnitAttribute} \"{value}\" is not a positive number.");
        }

        return numbers[0];
    }

    private static bool TryParseNumbers(string value, int count, out float[] numbers)
    {
        string[] parts = value.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        numbers = new float[count];
        if (parts.Length != count)
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The raster's size in pixels for art of <paramref name="viewBoxSize"/> drawn at <paramref name="pixelsPerWorldUnit"/>.</summary>
    internal static (int Width, int Height) RasterSize(Vector2 viewBoxSize, float pixelsPerUnit, float pixelsPerWorldUnit) =>
        (Side(viewBoxSize.X, pixelsPerUnit, pixelsPerWorldUnit), Side(viewBoxSize.Y, pixelsPerUnit, pixelsPerWorldUnit));

    private static int Side(float artPixels, float pixelsPerUnit, float pixelsPerWorldUnit) =>
        Math.Max(1, (int)Math.Min(MathF.Round(artPixels * pixelsPerWorldUnit / pixelsPerUnit), int.MaxValue));

    private int RasterSide(float artPixels, float pixelsPerWorldUnit)
    {
        float side = MathF.Round(artPixels * pixelsPerWorldUnit / PixelsPerUnit);
        if (side > MaxRasterSide)
        {
            throw new AssetLoadException(Path, $"at {pixelsPerWorldUnit} px per unit the raster would be {side} px across, more than {MaxRasterSide}.");
        }

        return Math.Max(1, (int)side);
    }
}
