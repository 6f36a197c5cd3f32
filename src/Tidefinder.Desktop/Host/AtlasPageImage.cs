using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Writes a picture into its cell of an atlas page's level 0: premultiplied, as every texture is drawn,
/// with its edge texels repeated out to the cell's edges (see <see cref="AtlasLayout"/>), so filtering
/// and mipmaps past the picture's edge see the picture and nothing else.
/// </summary>
internal static class AtlasPageImage
{
    private const int Texel = PixelBuffer.BytesPerPixel;

    /// <param name="page">The page's texels, row after row, <paramref name="pageWidth"/> wide.</param>
    /// <param name="x">The column of the picture's top-left texel, as placed.</param>
    /// <param name="y">The row of the picture's top-left texel, as placed.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Write(Span<byte> page, int pageWidth, PixelBuffer picture, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int width = picture.Width;
        int height = picture.Height;
        int left = x - AtlasLayout.Border;
        int top = y - AtlasLayout.Border;
        int cellWidth = AtlasLayout.CellSide(width);
        int cellHeight = AtlasLayout.CellSide(height);
        int stride = pageWidth * Texel;
        if (left < 0 || top < 0 || left + cellWidth > pageWidth || (top + cellHeight) * stride > page.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"A {width} × {height} picture at ({x}, {y}) does not fit its cell on the page.");
        }

        ReadOnlySpan<byte> rgba = picture.Rgba;
        for (int row = 0; row < height; row++)
        {
            Span<byte> line = page.Slice(((y + row) * stride) + (left * Texel), cellWidth * Texel);
            PremultipliedAlpha.Convert(rgba.Slice(row * width * Texel, width * Texel), line.Slice(AtlasLayout.Border * Texel));
            Repeat(line, AtlasLayout.Border, 0, AtlasLayout.Border);
            int pastEnd = AtlasLayout.Border + width;
            Repeat(line, pastEnd - 1, pastEnd, cellWidth - pastEnd);
        }

        Span<byte> firstLine = page.Slice((y * stride) + (left * Texel), cellWidth * Texel);
        for (int row = top; row < y; row++)
        {
            firstLine.CopyTo(page.Slice((row * stride) + (left * Texel), cellWidth * Texel));
        }

        Span<byte> lastLine = page.Slice(((y + height - 1) * stride) + (left * Texel), cellWidth * Texel);
        for (int row = y + height; row < top + cellHeight; row++)
        {
            lastLine.CopyTo(page.Slice((row * stride) + (left * Texel), cellWidth * Texel));
        }
    }

    /// <summary>Copies the texel at <paramref name="source"/> of <paramref name="line"/> into <paramref name="count"/> texels from <paramref name="start"/>.</summary>
    private static void Repeat(Span<byte> line, int source, int start, int count)
    {
        Span<uint> texels = MemoryMarshal.Cast<byte, uint>(line);
        texels.Slice(start, count).Fill(texels[source]);
    }
}
