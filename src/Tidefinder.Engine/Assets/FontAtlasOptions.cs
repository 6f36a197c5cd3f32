namespace Tidefinder.Engine.Assets;

/// <summary>
/// How the atlas is baked. The defaults suit the game's large outlined labels: 64 px glyphs with
/// 8 px of distance on every side, enough for an outline an eighth of the font size thick.
/// </summary>
public sealed record FontAtlasOptions
{
    public const int MinBaseSize = 8;
    public const int MaxBaseSize = 256;
    public const int MaxPadding = 32;
    public const int MinAtlasWidth = 128;
    public const int MaxAtlasWidth = 8192;

    public static FontAtlasOptions Default { get; } = new();

    /// <summary>A fontconfig-style family name; the system's default typeface stands in when it is unknown.</summary>
    public string Family { get; init; } = "sans-serif";

    /// <summary>The em size glyphs are rasterised at, in pixels.</summary>
    public int BaseSize { get; init; } = 64;

    /// <summary>Empty pixels kept around each glyph's ink; with a distance field, also its reach.</summary>
    public int Padding { get; init; } = 8;

    public FontAtlasMode Mode { get; init; } = FontAtlasMode.SignedDistance;

    public int AtlasWidth { get; init; } = 1024;

    public string Charset { get; init; } = FontCharset.Default;

    internal void Validate()
    {
        ArgumentException.ThrowIfNullOrEmpty(Family);
        ArgumentException.ThrowIfNullOrEmpty(Charset);
        ArgumentOutOfRangeException.ThrowIfLessThan(BaseSize, MinBaseSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(BaseSize, MaxBaseSize);
        ArgumentOutOfRangeException.ThrowIfNegative(Padding);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(Padding, MaxPadding);
        ArgumentOutOfRangeException.ThrowIfLessThan(AtlasWidth, MinAtlasWidth);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(AtlasWidth, MaxAtlasWidth);
        if (Mode == FontAtlasMode.SignedDistance && Padding == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(Padding), "A distance field needs padding to spread into.");
        }
    }
}
