namespace Tidefinder.Engine.Assets;

/// <summary>
/// One baked glyph of a <see cref="FontFace"/>, measured in pixels of the face's base size.
/// The quad (<see cref="Width"/> × <see cref="Height"/>) includes the bake's padding, so an outline or
/// a shadow drawn from the same texels still fits inside it. Offsets run from the pen position on the
/// baseline to the quad's top-left corner, y down: a glyph that rises above the baseline has a negative
/// <see cref="OffsetY"/>. The UV rectangle is in [0, 1] over the atlas, v down.
/// </summary>
public readonly record struct Glyph(
    float Advance,
    float OffsetX,
    float OffsetY,
    int Width,
    int Height,
    int AtlasX,
    int AtlasY,
    float U0,
    float V0,
    float U1,
    float V1)
{
    /// <summary>True for spaces and anything else that moves the pen without drawing.</summary>
    public bool IsEmpty => Width == 0 || Height == 0;

    public static Glyph Blank(float advance) => new(advance, 0f, 0f, 0, 0, 0, 0, 0f, 0f, 0f, 0f);
}
