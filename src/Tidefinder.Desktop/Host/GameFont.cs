using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// The faces labels are laid out with and the picture their glyphs are cut from, as a sprite so the
/// renderer uploads and draws it like any other. <see cref="DistanceRange"/> tells the text shader how
/// to read the texels: a distance field spread over that many base pixels, or 0 for plain coverage.
/// <see cref="GlyphPadding"/> is the clear margin each glyph has in the picture: an outline or a shadow
/// offset wider than it would sample the neighbouring glyphs.
/// </summary>
internal sealed class GameFont
{
    public const string SpriteName = "font/atlas";

    public GameFont(FontFace regular, FontFace bold, Sprite glyphs, float distanceRange, float glyphPadding, string description)
    {
        ArgumentNullException.ThrowIfNull(regular);
        ArgumentNullException.ThrowIfNull(bold);
        ArgumentNullException.ThrowIfNull(glyphs);
        ArgumentException.ThrowIfNullOrEmpty(description);
        Regular = regular;
        Bold = bold;
        Glyphs = glyphs;
        DistanceRange = distanceRange;
        GlyphPadding = glyphPadding;
        Description = description;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public Sprite Glyphs { get; }

    public float DistanceRange { get; }

    /// <summary>In base pixels.</summary>
    public float GlyphPadding { get; }

    /// <summary>Base size of the regular face, in atlas pixels: outline and shadow widths are measured in these.</summary>
    public float BaseSize => Regular.Metrics.BaseSize;

    /// <summary>One line for the start-up report.</summary>
    public string Description { get; }

    public static GameFont FromAtlas(FontAtlas atlas, float glyphPadding, string description)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var sprite = new Sprite(SpriteName, atlas.Width / Sprite.DefaultPixelsPerUnit, atlas.Height / Sprite.DefaultPixelsPerUnit);
        sprite.SetImage(new PixelBuffer(atlas.Width, atlas.Height, atlas.ToRgba()));
        return new GameFont(atlas.Regular, atlas.Bold, sprite, atlas.DistanceRange, glyphPadding, description);
    }
}
