using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// A rim drawn around every glyph of a label. <see cref="Width"/> is in pixels of the font's base size,
/// so the rim grows and shrinks with the text; a width of 0 draws none. The rim comes from the same
/// distance texels as the glyph, so it reaches at most the atlas padding (8 base pixels by default).
/// </summary>
public readonly record struct LabelOutline(float Width, Color Color)
{
    public static LabelOutline None => new(0f, Color.Transparent);
}
