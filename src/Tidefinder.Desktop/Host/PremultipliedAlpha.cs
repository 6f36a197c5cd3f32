using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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

        // Four texels at a time: each channel times its texel's alpha, divided by 255 to the nearest
        // byte exactly as below (an opaque or clear texel comes out the same), alpha left as it is. The
        // font's atlas, a million texels nearly all of them partly covered, is uploaded before the first frame.
        int done = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            Vector128<byte> alphas = Vector128.Create((byte)3, 3, 3, 3, 7, 7, 7, 7, 11, 11, 11, 11, 15, 15, 15, 15);
            Vector128<byte> alphaLanes = Vector128.Create(0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, (byte)255);
            for (; done + Vector128<byte>.Count <= straight.Length; done += Vector128<byte>.Count)
            {
                Vector128<byte> texels = Vector128.Create(straight.Slice(done, Vector128<byte>.Count));
                Vector128<byte> alpha = Vector128.Shuffle(texels, alphas);
                Vector128<byte> scaled = Vector128.Narrow(
                    Divide255(Vector128.WidenLower(texels) * Vector128.WidenLower(alpha)),
                    Divide255(Vector128.WidenUpper(texels) * Vector128.WidenUpper(alpha)));
                Vector128.ConditionalSelect(alphaLanes, texels, scaled).CopyTo(premultiplied.Slice(done, Vector128<byte>.Count));
            }
        }

        // The rest, or all of it without vectors. Most texels of sprite art are either fully opaque or
        // fully clear: those two are whole-word copies, and only the edges between do the arithmetic.
        ReadOnlySpan<uint> from = MemoryMarshal.Cast<byte, uint>(straight);
        Span<uint> to = MemoryMarshal.Cast<byte, uint>(premultiplied);
        for (int texel = done / PixelBuffer.BytesPerPixel; texel < from.Length; texel++)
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

    /// <summary>(product + 127) / 255 rounded down, for every product of two bytes, without a division.</summary>
    private static Vector128<ushort> Divide255(Vector128<ushort> product)
    {
        Vector128<ushort> rounded = product + Vector128.Create((ushort)(Opaque / 2));
        return (rounded + Vector128<ushort>.One + (rounded >>> 8)) >>> 8;
    }
}
