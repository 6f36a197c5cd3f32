using System.Numerics;

namespace Tidefinder.Engine.Rendering;

/// <summary>A solid rectangle of one colour, centred on its object; the plainest thing a scene can show.</summary>
public sealed class QuadRenderer : Component, IRenderSource
{
    /// <summary>World units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Color Color { get; set; } = Color.White;

    public int SortOrder { get; set; }

    void IRenderSource.Render(RenderList list) =>
        list.Add(new RenderItem(Transform.WorldMatrix, Size, Color, SortOrder, null));
}
