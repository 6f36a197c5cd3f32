using Tidefinder.Engine.Assets;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// A texture's mipmaps made on the CPU, laid out as the GPU upload reads them: level 0 first, then each
/// level half the size of the one before (rounded down, never below one pixel) down to 1 × 1. A driver
/// without a GPU of its own (a virtual display's software renderer) takes far longer to make them
/// itself than this box filter does, and a real one gains little from making them. Each texel of a level
/// averages the 2 × 2 texels beneath it, of premultiplied RGBA8, so coverage weights the colours; on an
/// odd edge the missing texels are the edge's own.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> × <paramref name="height"/> texture has.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>The bytes the whole chain takes.</summary>
    public static int ByteCount(int width, int height)
    {
        int bytes = 0;
        for (int level = 0, w = width, h = height; level < LevelCount(width, height); level++, w = Half(w), h = Half(h))
        {
            bytes += w * h * PixelBuffer.BytesPerPixel;
        }

        return bytes;
    }

    /// <summary>Fills every level after the first, which <paramref name="chain"/> already holds at its start.</summary>
    public static void Build(Span<byte> chain, int width, int height)
    {
        int levels = LevelCount(width, height);
        int from = 0;
        for (int level = 1, w = width, h = height; level < levels; level++)
        {
            int to = from + (w * h * PixelBuffer.BytesPerPixel);
            int halfWidth = Half(w);
            int halfHeight = Half(h);
            Shrink(chain.Slice(from, w * h * PixelBuffer.BytesPerPixel), w, h, chain.Slice(to, halfWidth * halfHeight * PixelBuffer.BytesPerPixel), halfWidth, halfHeight);
            from = to;
            w = halfWidth;
            h = halfHeight;
        }
    }

    private static int Half(int side) => Math.Max(1, side / 2);

    private static void Shrink(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int targetWidth, int targetHeight)
    {
        int stride = width * PixelBuffer.BytesPerPixel;
        for (int y = 0; y < targetHeight; y++)
        {
            int top = Math.Min(2 * y, height - 1) * stride;
            int bottom = Math.Min((2 * y) + 1, height - 1) * stride;
            int row = y * targetWidth * PixelBuffer.BytesPerPixel;
            for (int x = 0; x < targetWidth; x++)
            {
                int left = Math.Min(2 * x, width - 1) * PixelBuffer.BytesPerPixel;
                int right = Math.Min((2 * x) + 1, width - 1) * PixelBuffer.BytesPerPixel;
                int at = row + (x * PixelBuffer.BytesPerPixel);
                for (int c = 0; c < PixelBuffer.BytesPerPixel; c++)
                {
                    int sum = source[top + left + c] + source[top + right + c] + source[bottom + left + c] + source[bottom + right + c];
                    target[at + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
