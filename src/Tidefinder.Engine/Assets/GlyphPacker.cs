namespace Tidefinder.Engine.Assets;

/// <summary>
/// Shelf packing: boxes sorted tallest first fill rows left to right, and a row is as tall as its
/// first box. Glyph boxes of one size differ little in height, so the waste stays small, and the
/// result depends only on the sizes, so the same font always bakes the same atlas.
/// A gutter of empty texels between boxes keeps bilinear sampling from bleeding a neighbour in.
/// </summary>
internal static class GlyphPacker
{
    public const int Gutter = 1;

    /// <summary>Places every box; returns the height used (a multiple of four, for texture row alignment).</summary>
    public static int Pack(ReadOnlySpan<(int Width, int Height)> sizes, int atlasWidth, Span<(int X, int Y)> positions)
    {
        if (positions.Length < sizes.Length)
        {
            throw new ArgumentException("One position per box is needed.", nameof(positions));
        }

        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        (int Width, int Height)[] sizeArray = sizes.ToArray();
        Array.Sort(order, (a, b) =>
        {
            int byHeight = sizeArray[b].Height.CompareTo(sizeArray[a].Height);
            return byHeight != 0 ? byHeight : a.CompareTo(b);
        });

        int x = Gutter;
        int y = Gutter;
        int rowHeight = 0;
        foreach (int index in order)
        {
            (int width, int height) = sizeArray[index];
            if (width == 0 || height == 0)
            {
                positions[index] = (0, 0);
                continue;
            }

            if (width + (2 * Gutter) > atlasWidth)
            {
                throw new InvalidOperationException($"A {width} px glyph does not fit a {atlasWidth} px atlas.");
            }

            if (x + width + Gutter > atlasWidth)
            {
                x = Gutter;
                y += rowHeight + Gutter;
                rowHeight = 0;
            }

            positions[index] = (x, y);
            x += width + Gutter;
            rowHeight = Math.Max(rowHeight, height);
        }

        int used = y + rowHeight + Gutter;
        return (used + 3) & ~3;
    }
}
