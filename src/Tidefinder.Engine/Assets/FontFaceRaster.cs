using SkiaSharp;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// One face rasterised into its own band of the atlas: its glyph boxes packed, drawn in a single
/// text-blob draw, and turned into distance where the options ask for it. The two faces' bands are
/// made independently, so they can be made at the same time, and are stacked afterwards.
/// </summary>
internal sealed class FontFaceRaster : IDisposable
{
    private readonly FontFacePlan plan;
    private readonly SKTypeface? ownedTypeface;
    private readonly (int X, int Y)[] positions;
    private readonly byte[] _texels;

    private FontFaceRaster(FontFacePlan plan, SKTypeface? ownedTypeface, bool isThickened, (int X, int Y)[] positions, byte[] texels, int width, int height)
    {
        IsThickened = isThickened;
        this.plan = plan;
        this.ownedTypeface = ownedTypeface;
        this.positions = positions;
        this._texels = texels;
        Width = width;
        Height = height;
    }

    /// <summary>True when a regular typeface was emboldened to stand in for a missing bold.</summary>
    public bool IsThickened { get; }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlySpan<byte> Texels => _texels;

    /// <summary>Bakes one face; takes ownership of <paramref name="ownedTypeface"/> (null when shared).</summary>
    public static FontFaceRaster Bake(SKTypeface typeface, SKTypeface? ownedTypeface, bool isBold, bool fakeBold, FontAtlasOptions options)
    {
        var plan = new FontFacePlan(typeface, isBold, fakeBold, options);
        ReadOnlySpan<(int Width, int Height)> boxes = plan.Boxes;
        var positions = new (int X, int Y)[boxes.Length];
        int width = options.AtlasWidth;
        int height = GlyphPacker.Pack(boxes, width, positions);
        byte[] texels = DrawCoverage(plan, positions, width, height);
        if (options.Mode == FontAtlasMode.SignedDistance)
        {
            ToDistance(boxes.ToArray(), positions, texels, width, 2f * options.Padding);
        }

        return new FontFaceRaster(plan, ownedTypeface, fakeBold, positions, texels, width, height);
    }

    /// <summary>The finished face, for a band that starts <paramref name="top"/> rows down an atlas of the given size.</summary>
    public FontFace BuildFace(int top, int atlasWidth, int atlasHeight)
    {
        var placed = new (int X, int Y)[positions.Length];
        for (int i = 0; i < placed.Length; i++)
        {
            placed[i] = (positions[i].X, positions[i].Y + top);
        }

        return plan.BuildFace(placed, atlasWidth, atlasHeight);
    }

    public void Dispose()
    {
        plan.Dispose();
        ownedTypeface?.Dispose();
    }

    private static byte[] DrawCoverage(FontFacePlan plan, (int X, int Y)[] positions, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            plan.Draw(canvas, paint, positions);
        }

        var texels = new byte[width * height];
        ReadOnlySpan<byte> pixels = bitmap.GetPixelSpan();
        int rowBytes = bitmap.RowBytes;
        for (int row = 0; row < height; row++)
        {
            pixels.Slice(row * rowBytes, width).CopyTo(texels.AsSpan(row * width, width));
        }

        return texels;
    }

    private static void ToDistance((int Width, int Height)[] boxes, (int X, int Y)[] positions, byte[] texels, int width, float range)
    {
        // Boxes never overlap, so each worker rewrites its own texels with its own scratch.
        Parallel.For(
            0,
            boxes.Length,
            () => new GlyphDistanceField(),
            (i, _, field) =>
            {
                (int w, int h) = boxes[i];
                if (w > 0 && h > 0)
                {
                    field.Apply(texels, width, positions[i].X, positions[i].Y, w, h, range);
                }

                return field;
            },
            _ => { });
    }
}
