using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// Turns an SVG file into a <see cref="Sprite"/>: its size from the viewBox, its pixels at the screen's
/// density, and its physics shapes traced from the alpha mask. The shapes are always traced from a raster
/// at the art's own density, so collisions feel the same in every window size.
/// </summary>
public static class SvgSpriteImporter
{
    /// <summary>How far a simplified outline may stray from the traced edge, in the art's pixels.</summary>
    public const float OutlineTolerancePixels = 1.5f;

    /// <summary>Islands smaller than this (in the art's square pixels, about 10 × 10) are dust and sparkles, not something to collide with.</summary>
    public const float MinIslandAreaPixels = 100f;

    /// <exception cref="AssetLoadException">The file is missing, malformed or has no usable viewBox.</exception>
    public static Sprite Import(string path, string name, float pixelsPerWorldUnit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerWorldUnit);
        using SvgArt art = SvgArt.Open(path);
        return Create(art, name, pixelsPerWorldUnit);
    }

    internal static Sprite Create(SvgArt art, string name, float pixelsPerWorldUnit) => ToSprite(Make(art, pixelsPerWorldUnit), name);

    /// <summary>The art's raster at <paramref name="pixelsPerWorldUnit"/> and its outlines, as the art cache keeps them.</summary>
    internal static CachedArt Make(SvgArt art, float pixelsPerWorldUnit)
    {
        PixelBuffer image = art.Rasterise(pixelsPerWorldUnit);

        // A picture with no transparent pixel, like a full-bleed background, is its own rectangle at any
        // density: that saves a second raster and a trace over a million pixels.
        List<Vector2[]> shapes = IsOpaque(image)
            ? [Rectangle(art.WorldSize, art.Pivot)]
            : pixelsPerWorldUnit == art.PixelsPerUnit
                ? TraceShapes(art, image.Rgba, image.Width, image.Height)
                : art.ReadAlphaRaster(art.PixelsPerUnit, (rgba, width, height) => TraceShapes(art, rgba, width, height));
        return new CachedArt(art.ViewBoxSize, art.Pivot, art.PixelsPerUnit, shapes, image);
    }

    internal static Sprite ToSprite(CachedArt made, string name)
    {
        Vector2 size = made.WorldSize;
        var sprite = new Sprite(name, size.X, size.Y, made.Pivot, made.PixelsPerUnit, made.Shapes);
        sprite.SetImage(made.Image);
        return sprite;
    }

    /// <summary>
    /// Outer edges of the opaque areas, counter-clockwise, in world units about the pivot with y up; holes
    /// are dropped (a collider fills them anyway) and every separate island becomes its own shape.
    /// </summary>
    internal static List<Vector2[]> TraceShapes(SvgArt art, ReadOnlySpan<byte> rgbaAtArtDensity, int width, int height)
    {
        Vector2 artPixelsPerRasterPixel = art.ViewBoxSize / new Vector2(width, height);
        Vector2 origin = art.Pivot * art.WorldSize;
        var shapes = new List<Vector2[]>();
        foreach (Vector2[] contour in OutlineTracer.Trace(rgbaAtArtDensity, width, height))
        {
            Vector2[] simplified = OutlineSimplifier.Simplify(contour, OutlineTolerancePixels / artPixelsPerRasterPixel.X);
            var world = new Vector2[simplified.Length];
            for (int i = 0; i < simplified.Length; i++)
            {
                Vector2 point = simplified[i] * artPixelsPerRasterPixel;
                world[i] = new Vector2(point.X, art.ViewBoxSize.Y - point.Y) / art.PixelsPerUnit - origin;
            }

            float areaInArtPixels = SignedArea(world) * art.PixelsPerUnit * art.PixelsPerUnit;
            if (world.Length >= 3 && areaInArtPixels >= MinIslandAreaPixels)
            {
                shapes.Add(world);
            }
        }

        return shapes;
    }

    private static bool IsOpaque(PixelBuffer image)
    {
        ReadOnlySpan<byte> rgba = image.Rgba;
        for (int i = 3; i < rgba.Length; i += PixelBuffer.BytesPerPixel)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector2[] Rectangle(Vector2 size, Vector2 pivot)
    {
        Vector2 min = -pivot * size;
        Vector2 max = min + size;
        return [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];
    }

    /// <summary>Positive for a counter-clockwise polygon with y up.</summary>
    internal static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        float twice = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            twice += (polygon[j].X * polygon[i].Y) - (polygon[i].X * polygon[j].Y);
        }

        return twice * 0.5f;
    }
}
