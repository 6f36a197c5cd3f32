using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Pictures arrive with straight alpha and are drawn premultiplied: filtering and mipmaps then average
/// colours weighted by coverage, so edges stay clean at every size instead of picking up the black of the
/// transparent texels around them.
/// </summary>
internal static class PremultipliedAlpha
{
    private const int Opaque = 255;

    /// <summary>Straight-alpha RGBA8 to premultiplied, rounding to the nearest byte.</summary>
    /// <remarks>It runs once over all the art at start-up, too few times for the JIT to tier it up on its own.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Convert(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        if (premultiplied.Length < straight.Length)
        {
            throw new ArgumentException("The destination is smaller than the picture.", nameof(premultiplied));
        }

        // Most texels of sprite art are either fully opaque or fully clear: those two are whole-word
        // copies, and only the edges between do the arithmetic.
        ReadOnlySpan<uint> from = MemoryMarshal.Cast<byte, uint>(straight);
        Span<uint> to = MemoryMarshal.Cast<byte, uint>(premultiplied);
        for (int texel = 0; texel < from.Length; texel++)
        {
            int i = texel * PixelBuffer.BytesPerPixel;
            int alpha = straight[i + 3];
            if (alpha == Opaque)
            {
                to[texel] = from[texel];
            }
            else if (alpha == 0)
            {
                to[texel] = 0;
            }
            else
            {
                premultiplied[i] = Scale(straight[i], alpha);
                premultiplied[i + 1] = Scale(straight[i + 1], alpha);
                premultiplied[i + 2] = Scale(straight[i + 2], alpha);
                premultiplied[i + 3] = (byte)alpha;
            }
        }
    }

    private static byte Scale(int channel, int alpha) => (byte)(((channel * alpha) + (Opaque / 2)) / Opaque);
}
