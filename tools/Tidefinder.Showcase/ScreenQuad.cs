using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Showcase;

/// <summary>A solid rectangle in game-view pixels, optionally cut to a clip rectangle (a bar's fill).</summary>
internal sealed class ScreenQuad : Component, IRenderSource
{
    public Rect Rect { get; set; }

    public Rect? Clip { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortOrder { get; set; }

    void IRenderSource.Render(RenderList list)
    {
        // Clip rectangles live for one frame, like the items that name them.
        int clip = Clip is { } rect ? list.AddClip(rect) : -1;
        list.Add(new RenderItem(Matrix3x2.CreateTranslation(Rect.Center), Rect.Size, Color, SortOrder, null)
        {
            Space = RenderSpace.Screen,
            ClipIndex = clip,
        });
    }
}
