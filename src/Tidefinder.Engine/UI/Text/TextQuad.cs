namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// One thing to draw for a laid-out text, in label units with y down from the layout box's top-left
/// corner: (<see cref="X"/>, <see cref="Y"/>) is the quad's top-left. A glyph quad includes the atlas
/// padding around the ink; <see cref="FontSize"/> tells a distance-field shader how far the atlas was
/// scaled (FontSize / the atlas's base size). <see cref="SourceIndex"/> is the character (or, for a
/// sprite, the tag) of the source text that produced the quad.
/// </summary>
public readonly record struct TextQuad(
    TextQuadKind Kind,
    float X,
    float Y,
    float Width,
    float Height,
    float U0,
    float V0,
    float U1,
    float V1,
    int SpriteHandle,
    float FontSize,
    bool Bold,
    int SourceIndex);
