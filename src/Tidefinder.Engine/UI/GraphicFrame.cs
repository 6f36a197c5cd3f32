using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// What a graphic draws with this frame: its local-to-view matrix, its rectangle about the pivot in
/// local units (y down), its colour with tint and group alpha applied, and the canvas' order, space and clip.
/// </summary>
internal readonly record struct GraphicFrame(Matrix3x2 World, Rect Local, Color Color, int SortOrder, RenderSpace Space, int ClipIndex)
{
    /// <summary>An item covering <paramref name="part"/> (local units) of the picture cut by <paramref name="uv"/>.</summary>
    public RenderItem Item(Rect part, Sprite? sprite, UvRect uv)
    {
        Matrix3x2 matrix = World;
        matrix.Translation = Vector2.Transform(part.Center, World);
        return new RenderItem(matrix, part.Size, Color, SortOrder, sprite)
        {
            Uv = uv,
            ClipIndex = ClipIndex,
            Space = Space,
        };
    }
}
