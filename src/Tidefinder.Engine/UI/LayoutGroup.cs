using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// Places the active children of its object (those with a <see cref="RectTransform"/>), in child
/// order, during the UI pass: after its own rectangle is placed and before the children's are. A
/// placed child is anchored at the group's top-left corner, so its anchored position and size delta
/// are its place and size; what a screen sets on them by hand is overwritten each pass.
/// </summary>
/// <remarks>
/// Arranging is a handful of additions per child and writes only values, so it simply runs every pass:
/// a clone added, a child switched off or a layout element widened shows in the same frame.
/// </remarks>
public abstract class LayoutGroup : Component
{
    public LayoutPadding Padding { get; set; }

    /// <summary>Lets the group set its own size from its children before they are placed.</summary>
    internal virtual void Fit(RectTransform self, Rect parent)
    {
    }

    internal abstract void Arrange(RectTransform self, Rect placed);

    private protected static bool Takes(SceneObject child, out RectTransform rect)
    {
        rect = child.GetComponent<RectTransform>()!;
        return child.ActiveSelf && rect is not null;
    }

    /// <summary>Puts <paramref name="child"/>'s top-left corner at (x, y) below and right of the group's top-left, at this size.</summary>
    private protected static void Put(RectTransform child, float x, float y, Vector2 size)
    {
        var corner = new Vector2(0f, 1f);
        child.AnchorMin = corner;
        child.AnchorMax = corner;
        child.SizeDelta = size;
        Vector2 pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + (pivot.X * size.X), -y - ((1f - pivot.Y) * size.Y));
    }
}
