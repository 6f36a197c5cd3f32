using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// A row, left to right: each child as wide as its <see cref="LayoutElement"/> asks (else as wide as it
/// is), <see cref="Spacing"/> apart, inside the padding. With <see cref="FitContentWidth"/> the group
/// takes the row's width itself, which is what a scroll view's content wants.
/// </summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Where children shorter than the row sit; ignored when <see cref="ControlChildHeight"/> is set.</summary>
    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.Start;

    /// <summary>Makes every child as tall as the row inside the padding.</summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>Sets the group's own width to the padding plus its children and the spacing between them.</summary>
    public bool FitContentWidth { get; set; }

    internal override void Fit(RectTransform self, Rect parent)
    {
        if (!FitContentWidth)
        {
            return;
        }

        Rect placed = self.Place(parent);
        float width = Padding.Left + Padding.Right + RowWidth(placed);

        // Widening by the difference keeps whatever anchors the content has: a stretched one grows too.
        Vector2 delta = self.SizeDelta;
        self.SizeDelta = new Vector2(delta.X + (width - placed.Width), delta.Y);
    }

    internal override void Arrange(RectTransform self, Rect placed)
    {
        float innerHeight = placed.Height - Padding.Top - Padding.Bottom;
        float x = Padding.Left;
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out RectTransform child))
            {
                continue;
            }

            Rect own = child.Place(placed);
            float width = WidthOf(children[i], own.Width);
            float height = ControlChildHeight ? innerHeight : own.Height;
            float y = Padding.Top + ChildAlignment switch
            {
                LayoutAlignment.Center => (innerHeight - height) * 0.5f,
                LayoutAlignment.End => innerHeight - height,
                _ => 0f,
            };
            Put(child, x, y, new Vector2(width, height));
            x += width + Spacing;
        }
    }

    private static float WidthOf(SceneObject child, float own) =>
        child.GetComponent<LayoutElement>() is { } element && element.Enabled ? element.WidthOr(own) : own;

    private float RowWidth(Rect placed)
    {
        float width = 0f;
        int count = 0;
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Takes(children[i], out RectTransform child))
            {
                width += WidthOf(children[i], child.Place(placed).Width);
                count++;
            }
        }

        return count > 0 ? width + (Spacing * (count - 1)) : 0f;
    }
}
