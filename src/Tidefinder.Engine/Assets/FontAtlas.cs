namespace Tidefinder.Engine.Assets;

/// <summary>
/// The glyphs of a regular and a bold face packed into one single-channel texture, plus their metrics.
/// Both faces share the texture so a label mixing them is still one texture bind.
/// <see cref="Alpha"/> holds one byte per texel, row by row from the top; <see cref="ToRgba"/> expands it
/// to white straight-alpha RGBA for backends that only take colour textures.
/// </summary>
public sealed class FontAtlas
{
    private readonly byte[] _alpha;

    public FontAtlas(int width, int height, byte[] alpha, FontAtlasMode mode, float distanceRange, FontFace regular, FontFace bold)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(alpha);
        ArgumentNullException.ThrowIfNull(regular);
        ArgumentNullException.ThrowIfNull(bold);
        if (alpha.Length != width * height)
        {
            throw new ArgumentException("The texels do not match the atlas size.", nameof(alpha));
        }

        Width = width;
        Height = height;
        this._alpha = alpha;
        Mode = mode;
        DistanceRange = distanceRange;
        Regular = regular;
        Bold = bold;
    }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlySpan<byte> Alpha => _alpha;

    public FontAtlasMode Mode { get; }

    /// <summary>
    /// For a distance field: how many base-size pixels of distance the texel values 0 to 1 span, centred
    /// on the edge at 0.5. A shader antialiases over one screen pixel by smoothing across
    /// (screen pixels per base pixel) / this; an outline w base pixels wide sits at 0.5 − w / this.
    /// Zero for a coverage atlas.
    /// </summary>
    public float DistanceRange { get; }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public FontFace GetFace(bool bold) => bold ? Bold : Regular;

    /// <summary>A new white RGBA buffer whose alpha is the atlas (straight, not premultiplied).</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[_alpha.Length * PixelBuffer.BytesPerPixel];
        CopyRgba(rgba);
        return rgba;
    }

    public void CopyRgba(Span<byte> destination)
    {
        if (destination.Length < _alpha.Length * PixelBuffer.BytesPerPixel)
        {
            throw new ArgumentException("The destination is smaller than the atlas.", nameof(destination));
        }

        for (int i = 0, o = 0; i < _alpha.Length; i++, o += PixelBuffer.BytesPerPixel)
        {
            destination[o] = byte.MaxValue;
            destination[o + 1] = byte.MaxValue;
            destination[o + 2] = byte.MaxValue;
            destination[o + 3] = _alpha[i];
        }
    }
}
