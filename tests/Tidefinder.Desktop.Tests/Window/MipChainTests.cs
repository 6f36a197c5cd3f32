using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class MipChainTests
{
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

        Assert.Equal(new byte[] { 128, 64, 128, 191 }, chain[24..28]);
    }
}
