/*
 * Checks how a picture is written into an atlas page and how that page then shrinks. The first two
 * tests compare the page's bytes with a copy converted by PremultipliedAlpha, so they test
 * placement and borders rather than the alpha arithmetic. The mip test writes two pictures into
 * level 0 of one chain before building it, because the smaller levels are computed from that one.
 */
using Tidefinder.Desktop.Host;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class AtlasPageImageTests
{
    private const int Texel = PixelBuffer.BytesPerPixel;

    [Fact]
    public void APictureLandsPremultipliedWithItsEdgesRepeatedToItsCellsEdges()
    {
        // 2 × 2: opaque red, half-clear white, opaque green, clear blue. Its cell is 8 + 8 + 8 = 24 square.
        byte[] rgba = [255, 0, 0, 255, 255, 255, 255, 128, 0, 255, 0, 255, 0, 0, 255, 0];
        const int PageWidth = 32;
        byte[] page = new byte[PageWidth * 32 * Texel];

        AtlasPageImage.Write(page, PageWidth, new PixelBuffer(2, 2, rgba), 8, 8);

        byte[] premultiplied = new byte[rgba.Length];
        PremultipliedAlpha.Convert(rgba, premultiplied);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < PageWidth; x++)
            {
                bool inCell = x < 24 && y < 24;
                // Clamping finds the picture's nearest texel for a place in the border: (15, 9)
                // gives column 1, row 1, so byte (1 * 2 + 1) * 4 = 12.
                int source = ((Math.Clamp(y - 8, 0, 1) * 2) + Math.Clamp(x - 8, 0, 1)) * Texel;
                byte[] expected = inCell ? premultiplied[source..(source + Texel)] : [0, 0, 0, 0];
                Assert.True(expected.AsSpan().SequenceEqual(page.AsSpan(((y * PageWidth) + x) * Texel, Texel)), $"texel ({x}, {y})");
            }
        }
    }

    [Fact]
    public void EachOfThePagesFirstMipLevelsIsThePicturesOwnAndBorrowsNothingFromItsNeighbour()
    {
        // Two pictures side by side on a 64 × 40 page, one in reds only and one in blues only.
        const int Width = 16;
        const int Height = 24;
        const int PageWidth = 64;
        const int PageHeight = 40;
        PixelBuffer red = Picture(Width, Height, seed: 1, channel: 0);
        PixelBuffer blue = Picture(Width, Height, seed: 2, channel: 2);
        byte[] chain = new byte[MipChain.ByteCount(PageWidth, PageHeight)];
        AtlasPageImage.Write(chain.AsSpan(0, PageWidth * PageHeight * Texel), PageWidth, red, 8, 8);
        // Column 40 is the red cell's 8 + 16 + 8 = 32 columns plus blue's own border of 8, so the
        // two cells touch without a gap.
        AtlasPageImage.Write(chain.AsSpan(0, PageWidth * PageHeight * Texel), PageWidth, blue, 40, 8);
        MipChain.Build(chain, PageWidth, PageHeight);

        byte[] own = new byte[MipChain.ByteCount(Width, Height)];
        PremultipliedAlpha.Convert(red.Rgba, own);
        MipChain.Build(own, Width, Height);

        int pageLevel = 0;
        int ownLevel = 0;
        // The border of 8 shrinks to 4, 2 and 1 over these levels; one level further, 8 >> 4
        // leaves none to keep the neighbours apart.
        for (int level = 0; level < 4; level++)
        {
            int pw = PageWidth >> level;
            int w = Width >> level;
            int h = Height >> level;
            int at = 8 >> level;
            for (int y = 0; y < h; y++)
            {
                Span<byte> inPage = chain.AsSpan(pageLevel + ((((at + y) * pw) + at) * Texel), w * Texel);
                Assert.True(own.AsSpan(ownLevel + (y * w * Texel), w * Texel).SequenceEqual(inPage), $"level {level}, row {y}");
            }

            // The red picture's whole cell, border included, holds no blue at this level.
            for (int y = 0; y < (PageHeight >> level); y++)
            {
                for (int x = 0; x < (32 >> level); x++)
                {
                    Assert.True(chain[pageLevel + ((((y * pw) + x) * Texel) + 2)] == 0, $"blue at level {level}, ({x}, {y})");
                }
            }

            pageLevel += pw * (PageHeight >> level) * Texel;
            ownLevel += w * h * Texel;
        }
    }

    [Fact]
    public void APictureOverflowingThePageIsRefused()
    {
        byte[] page = new byte[32 * 32 * Texel];

        // The picture alone would end at column 28; its right border takes it to 36 on a page 32
        // wide, so the border must count too.
        Assert.Throws<ArgumentOutOfRangeException>(() => AtlasPageImage.Write(page, 32, new PixelBuffer(20, 2, new byte[20 * 2 * Texel]), 8, 8));
    }

    /// <summary>
    /// Leaves two colour channels at zero, so a non-zero byte 2 in the red cell can only have come
    /// from the blue picture.
    /// </summary>
    private static PixelBuffer Picture(int width, int height, int seed, int channel)
    {
        var random = new Random(seed);
        byte[] rgba = new byte[width * height * Texel];
        for (int i = 0; i < rgba.Length; i += Texel)
        {
            rgba[i + channel] = (byte)random.Next(256);
            rgba[i + 3] = (byte)random.Next(256);
        }

        return new PixelBuffer(width, height, rgba);
    }
}
