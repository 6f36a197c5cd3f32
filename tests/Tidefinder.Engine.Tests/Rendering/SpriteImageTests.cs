/*
 * Checks that a sprite's pixel size and image version outlive its pixels: releasing the image
 * drops only the buffer, while setting another replaces the size and raises the version by one.
 */
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Rendering;

public sealed class SpriteImageTests
{
    [Fact]
    public void ReleasingThePixelsKeepsTheSizeAndVersionAndANewRasterBringsPixelsAgain()
    {
        var sprite = new Sprite("coin", 1f, 1f);
        sprite.SetImage(new PixelBuffer(3, 2, new byte[3 * 2 * PixelBuffer.BytesPerPixel]));
        int version = sprite.ImageVersion;

        // The version must not move here, since no new picture has arrived.
        sprite.ReleaseImage();

        Assert.Null(sprite.Image);
        Assert.Equal((3, 2, version), (sprite.PixelWidth, sprite.PixelHeight, sprite.ImageVersion));

        sprite.SetImage(new PixelBuffer(6, 4, new byte[6 * 4 * PixelBuffer.BytesPerPixel]));
        Assert.NotNull(sprite.Image);
        Assert.Equal((6, 4, version + 1), (sprite.PixelWidth, sprite.PixelHeight, sprite.ImageVersion));
    }
}
