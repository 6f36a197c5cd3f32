namespace Tidefinder.Engine.Assets;

/// <summary>
/// A rasterised picture: RGBA8, rows from the top, straight (not premultiplied) alpha so the backend's
/// ordinary alpha blending draws clean edges.
/// </summary>
public sealed class PixelBuffer
{
    public const int BytesPerPixel = 4;

    private readonly byte[] _rgba;

    public PixelBuffer(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * BytesPerPixel)
        {
            throw new ArgumentException($"{rgba.Length} bytes do not make a {width}×{height} RGBA picture.", nameof(rgba));
        }

        Width = width;
        Height = height;
        this._rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlySpan<byte> Rgba => _rgba;

    public byte AlphaAt(int x, int y) => _rgba[((y * Width) + x) * BytesPerPixel + 3];
}
