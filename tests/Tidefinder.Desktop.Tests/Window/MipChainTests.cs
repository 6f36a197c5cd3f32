/*
 * Checks the mip chains built by MipChain, which keep all their levels one after another in a
 * single array. The caller fills level 0 at the front, and Build computes the rest from it. The
 * tests cover the sizes, one mean worked by hand, random pictures against a plain reference
 * calculation, and agreement between one-channel and four-channel chains.
 */
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class MipChainTests
{
    /// <summary>
    /// Halving rounds down but stops at 1: 5 × 3 gives 2 × 1, then 1 × 1, so 15 + 2 + 1 texels of 4
    /// bytes. A byte count of -1 skips that check.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(540, 647, 10, -1)]
    public void AFullChainHalvesDownToOnePixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        if (bytes >= 0)
        {
            Assert.Equal(bytes, MipChain.ByteCount(width, height));
        }
    }

    [Fact]
    public void EachTexelAveragesTheFourBeneathItAndAnOddEdgeRepeatsItself()
    {
        // 3 × 2: the first texel of level 1 covers columns 0–1; the last column has no partner.
        byte[] chain = new byte[MipChain.ByteCount(3, 2)];
        byte[] level0 =
        [
            0, 0, 0, 0,   255, 255, 255, 255,   10, 20, 30, 40,
            255, 0, 0, 255,   0, 0, 255, 255,   10, 20, 30, 40,
        ];
        level0.CopyTo(chain, 0);

        MipChain.Build(chain, 3, 2);

        // Level 0 takes 3 * 2 * 4 = 24 bytes, so level 1 starts there. Red sums to 510, and (510 +
        // 2) >> 2 = 128; green gives 64 and alpha 191. The third column does not enter the mean.
        Assert.Equal(new byte[] { 128, 64, 128, 191 }, chain[24..28]);
    }

    [Theory]
    [InlineData(16, 16, 4)]
    [InlineData(33, 6, 4)]
    [InlineData(1, 7, 4)]
    [InlineData(5, 1, 4)]
    [InlineData(16, 16, 1)]
    [InlineData(33, 6, 1)]
    [InlineData(1, 7, 1)]
    [InlineData(5, 1, 1)]
    public void EveryLevelIsTheRoundedMeanOfEachChannelBeneathIt(int width, int height, int channels)
    {
        var random = new Random(width * 31 + height);
        byte[] chain = new byte[MipChain.ByteCount(width, height, channels)];
        random.NextBytes(chain.AsSpan(0, width * height * channels));

        MipChain.Build(chain, width, height, channels);

        // Each level against the plain per-channel mean of the 2 × 2 texels under it, clamped at an edge.
        int from = 0;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int halfWidth = Math.Max(1, w / 2);
            int halfHeight = Math.Max(1, h / 2);
            int to = from + (w * h * channels);
            for (int y = 0; y < halfHeight; y++)
            {
                for (int x = 0; x < halfWidth; x++)
                {
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = 0;
                        foreach ((int dx, int dy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
                        {
                            // The clamp matters only when a side is already 1, where the single
                            // row or column counts twice; on a longer odd side the last one is
                            // left out.
                            sum += chain[from + ((((Math.Min((2 * y) + dy, h - 1) * w) + Math.Min((2 * x) + dx, w - 1)) * channels) + c)];
                        }

                        // Adding 2 before the shift rounds halves up, so a mean of 127.5 becomes
                        // 128.
                        Assert.Equal((sum + 2) >> 2, chain[to + ((((y * halfWidth) + x) * channels) + c)]);
                    }
                }
            }

            from = to;
            w = halfWidth;
            h = halfHeight;
        }
    }

    [Fact]
    public void AOneChannelChainIsTheAlphaOfTheSameWhitePictureInColour()
    {
        // The glyph atlas goes up as one channel where it used to go up white premultiplied: every level
        // must carry the same values the colour chain's channels did, or text would change.
        const int Width = 37;
        const int Height = 11;
        var random = new Random(7);
        byte[] alpha = new byte[MipChain.ByteCount(Width, Height, 1)];
        random.NextBytes(alpha.AsSpan(0, Width * Height));
        byte[] colour = new byte[MipChain.ByteCount(Width, Height)];
        for (int i = 0; i < Width * Height; i++)
        {
            // White premultiplied by an alpha of a is a in all four channels.
            colour.AsSpan(i * 4, 4).Fill(alpha[i]);
        }

        MipChain.Build(alpha, Width, Height, 1);
        MipChain.Build(colour, Width, Height);

        Assert.Equal(alpha.Length * 4, colour.Length);
        // Both chains hold the same texels in the same order, so texel i of any level is byte i in
        // one and starts at byte i * 4 in the other.
        for (int i = 0; i < alpha.Length; i++)
        {
            Assert.Equal(alpha[i], colour[(i * 4) + 3]);
            Assert.Equal(alpha[i], colour[i * 4]);
        }
    }
}
