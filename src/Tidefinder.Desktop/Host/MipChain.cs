using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// A texture's mipmaps made on the CPU, laid out as the GPU upload reads them: level 0 first, then each
/// level half the size of the one before (rounded down, never below one pixel) down to 1 × 1. A driver
/// without a GPU of its own (a virtual display's software renderer) takes far longer to make them
/// itself than this box filter does, and a real one gains little from making them. Each texel of a level
/// averages the 2 × 2 texels beneath it, of premultiplied RGBA8, so coverage weights the colours; on an
/// odd edge the missing texels are the edge's own. A one-channel chain (a glyph atlas's distances) is
/// shrunk the same way, one byte a texel.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> × <paramref name="height"/> texture has.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>The bytes the whole chain takes, at <paramref name="bytesPerTexel"/> (4 or 1) a texel.</summary>
    public static int ByteCount(int width, int height, int bytesPerTexel = PixelBuffer.BytesPerPixel)
    {
        int bytes = 0;
        for (int level = 0, w = width, h = height; level < LevelCount(width, height); level++, w = Half(w), h = Half(h))
        {
            bytes += w * h * bytesPerTexel;
        }

        return bytes;
    }

    /// <summary>Fills every level after the first, which <paramref name="chain"/> already holds at its start.</summary>
    public static void Build(Span<byte> chain, int width, int height, int bytesPerTexel = PixelBuffer.BytesPerPixel)
    {
        if (bytesPerTexel is not (1 or PixelBuffer.BytesPerPixel))
        {
            throw new ArgumentOutOfRangeException(nameof(bytesPerTexel), bytesPerTexel, "A chain holds RGBA8 or one byte a texel.");
        }

        int levels = LevelCount(width, height);
        int from = 0;
        for (int level = 1, w = width, h = height; level < levels; level++)
        {
            int to = from + (w * h * bytesPerTexel);
            int halfWidth = Half(w);
            int halfHeight = Half(h);
            Span<byte> source = chain.Slice(from, w * h * bytesPerTexel);
            Span<byte> target = chain.Slice(to, halfWidth * halfHeight * bytesPerTexel);
            if (bytesPerTexel == 1)
            {
                ShrinkSingle(source, w, h, target, halfWidth, halfHeight);
            }
            else
            {
                Shrink(source, w, h, target, halfWidth, halfHeight);
            }

            from = to;
            w = halfWidth;
            h = halfHeight;
        }
    }

    private static int Half(int side) => Math.Max(1, side / 2);

    /// <remarks>
    /// Texels are averaged two channels at a time: R and B, then G and A, each held in 16 bits of a
    /// 32-bit word, so four texels' sums (at most 4 × 255 + 2) never carry into the next channel, and
    /// the result is the per-channel (sum + 2) / 4 exactly. Halving rounds down, so a side of two or
    /// more always has the partner texel; only a side of one repeats itself.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Shrink(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int targetWidth, int targetHeight)
    {
        const uint Lanes = 0x00FF00FF;
        const uint Rounding = 0x00020002;
        ReadOnlySpan<uint> from = MemoryMarshal.Cast<byte, uint>(source);
        Span<uint> to = MemoryMarshal.Cast<byte, uint>(target);
        int right = width > 1 ? 1 : 0;
        for (int y = 0; y < targetHeight; y++)
        {
            int top = Math.Min(2 * y, height - 1) * width;
            int bottom = Math.Min((2 * y) + 1, height - 1) * width;
            int row = y * targetWidth;
            for (int x = 0; x < targetWidth; x++)
            {
                int left = 2 * x;
                uint a = from[top + left];
                uint b = from[top + left + right];
                uint c = from[bottom + left];
                uint d = from[bottom + left + right];
                uint low = (a & Lanes) + (b & Lanes) + (c & Lanes) + (d & Lanes) + Rounding;
                uint high = ((a >> 8) & Lanes) + ((b >> 8) & Lanes) + ((c >> 8) & Lanes) + ((d >> 8) & Lanes) + Rounding;
                to[row + x] = ((low >> 2) & Lanes) | (((high >> 2) & Lanes) << 8);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ShrinkSingle(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int targetWidth, int targetHeight)
    {
        int right = width > 1 ? 1 : 0;
        for (int y = 0; y < targetHeight; y++)
        {
            int top = Math.Min(2 * y, height - 1) * width;
            int bottom = Math.Min((2 * y) + 1, height - 1) * width;
            int row = y * targetWidth;
            for (int x = 0; x < targetWidth; x++)
            {
                int left = 2 * x;
                int sum = source[top + left] + source[top + left + right] + source[bottom + left] + source[bottom + left + right];
                target[row + x] = (byte)((sum + 2) >> 2);
            }
        }
    }
}
