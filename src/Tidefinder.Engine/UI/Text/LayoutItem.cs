using Tidefinder.Engine.Assets;

namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// One character or inline sprite between parsing and placing: its advance (kerning with the next
/// item folded in), the room it needs above and below the baseline, and its pen position on its line
/// once lines are broken. Sizes are in label units.
/// </summary>
internal struct LayoutItem
{
    public LayoutItemKind Kind;
    public int SourceIndex;
    public float X;
    public float Advance;
    public float FontSize;
    public float VerticalOffset;
    public bool Bold;
    public bool BreaksAfter;
    public float Ascent;
    public float Descent;
    public Glyph Glyph;
    public int SpriteHandle;
    public float SpriteWidth;
    public float SpriteTop;
}
