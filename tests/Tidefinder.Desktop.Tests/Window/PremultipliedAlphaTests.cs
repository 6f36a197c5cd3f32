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
    public void RefusesADestinationTooSmallForThePicture()
    {
        Assert.Throws<ArgumentException>(() => PremultipliedAlpha.Convert(new byte[8], new byte[4]));
    }
}
