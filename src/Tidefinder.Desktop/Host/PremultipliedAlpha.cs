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
    public static void Convert(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        if (premultiplied.Length < straight.Length)
        {
            throw new ArgumentException("The destination is smaller than the picture.", nameof(premultiplied));
        }

        // Most texels of sprite art are either fully opaque or fully clear: those two skip the arithmetic.
        for (int i = 0; i + 3 < straight.Length; i += PixelBuffer.BytesPerPixel)
        {
            int alpha = straight[i + 3];
            if (alpha == Opaque)
            {
                straight.Slice(i, PixelBuffer.BytesPerPixel).CopyTo(premultiplied.Slice(i, PixelBuffer.BytesPerPixel));
            }
            else if (alpha == 0)
            {
                premultiplied.Slice(i, PixelBuffer.BytesPerPixel).Clear();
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
