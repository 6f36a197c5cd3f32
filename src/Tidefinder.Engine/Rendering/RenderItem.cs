using System.Numerics;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// One quad to draw: centred on the origin of <paramref name="World"/>, <paramref name="Size"/> units
/// across before that matrix, tinted by <paramref name="Color"/>, drawn after every item of a lower
/// <paramref name="SortOrder"/>. A null <paramref name="Sprite"/> draws a solid quad of the colour.
/// </summary>
/// <remarks>
/// The optional parts default to the plain case: the whole picture, the default material, no clipping,
/// world space. Screen-space items are in game-view pixels (origin top-left, y down) and ignore the camera.
/// </remarks>
public readonly record struct RenderItem(Matrix3x2 World, Vector2 Size, Color Color, int SortOrder, Sprite? Sprite)
{
    /// <summary>The part of the sprite's picture to draw, in texture fractions (0,0 top-left).</summary>
    public UvRect Uv { get; init; } = UvRect.Full;

    /// <summary>Null draws with the default material.</summary>
    public Material? Material { get; init; }

    /// <summary>An index into <see cref="RenderList.ClipRects"/>, or -1 for no clipping.</summary>
    public int ClipIndex { get; init; } = -1;

    public RenderSpace Space { get; init; } = RenderSpace.World;
}
