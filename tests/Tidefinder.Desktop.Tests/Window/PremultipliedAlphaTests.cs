using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class PremultipliedAlphaTests
{
    [Theory]
    [InlineData(new byte[] { 200, 100, 50, 255 }, new byte[] { 200, 100, 50, 255 })] // opaque: unchanged
    [InlineData(new byte[] { 200, 100, 50, 0 }, new byte[] { 0, 0, 0, 0 })] // clear: no colour left to bleed
    [InlineData(new byte[] { 255, 128, 1, 128 }, new byte[] { 128, 64, 1, 128 })] // halves, to the nearest byte
    [InlineData(new byte[] { 255, 255, 255, 1 }, new byte[] { 1, 1, 1, 1 })]
    [InlineData(new byte[] { 10, 20, 30, 255, 255, 0, 0, 51 }, new byte[] { 10, 20, 30, 255, 51, 0, 0, 51 })] // pixel by pixel
    public void PremultipliesStraightAlpha(byte[] straight, byte[] expected)
    {
        byte[] result = new byte[straight.Length];

        PremultipliedAlpha.Convert(straight, result);

        Assert.Equal(expected, result);
    }

    [Fact]
    public void EveryChannelAndAlphaRoundsToTheNearestByteWhereverTheTexelLies()
    {
        // Every channel value under every alpha, each at a different place in the texel, and one texel
        // over, so the run of texels never divides evenly.
        int count = (256 * 256) + 1;
        byte[] straight = new byte[count * 4];
        for (int t = 0; t < count; t++)
        {
            int channel = t % 256;
            straight[(t * 4) + (t % 3)] = (byte)channel;
            straight[(t * 4) + 3] = (byte)(t / 256 % 256);
        }

        byte[] result = new byte[straight.Length];
        PremultipliedAlpha.Convert(straight, result);

        for (int i = 0; i < straight.Length; i++)
        {
            int alpha = straight[(i & ~3) + 3];
            int expected = i % 4 == 3 ? alpha : ((straight[i] * alpha) + 127) / 255;
            Assert.True(expected == result[i], $"byte {i}: {straight[i]} under alpha {alpha} gave {result[i]}, not {expected}");
        }
    }

    [Fact]
    public void RefusesADestinationTooSmallForThePicture()
    {
        Assert.Throws<ArgumentException>(() => PremultipliedAlpha.Convert(new byte[8], new byte[4]));
    }
}
