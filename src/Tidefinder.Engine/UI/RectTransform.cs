using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// A rectangle of a canvas, placed against its parent's rectangle: the anchors pick a point or a span
/// of the parent (fractions, (0, 0) bottom-left, (1, 1) top-right), the size delta is added to that
/// span, and the anchored position moves the pivot from the anchors' reference point. Canvas units are
/// the reference resolution's pixels with y up, measured from the canvas' bottom-left corner.
/// </summary>
/// <remarks>
/// The UI pass writes the object's local position so that its <see cref="Transform"/> maps the rectangle
/// into game-view pixels: local space under a canvas is canvas units with y down, origin on the pivot.
/// Local scale and rotation are left alone, so a button that grows on press grows about its pivot and
/// takes its children with it; anchoring itself ignores them, as a layout should.
/// </remarks>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>The lower-left anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = CheckFinite(value);
    }

    /// <summary>The upper-right (maximum) anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = CheckFinite(value);
    }

    /// <summary>The point of this rectangle the anchored position places, as fractions of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = CheckFinite(value);
    }

    /// <summary>Canvas units from the anchors' reference point to the pivot.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = CheckFinite(value);
    }

    /// <summary>Canvas units added to the span between the anchors: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = CheckFinite(value);
    }

    /// <summary>
    /// The rectangle in canvas units (y up from the canvas' bottom-left corner), worked out from the
    /// parents' current values; before the object sits on a canvas it is placed in an empty parent at 0.
    /// </summary>
    public Rect Rect => Place(ParentRect());

    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle's bounds in game-view pixels (origin top-left, y down) as the last UI pass drew it.</summary>
    public Rect ViewRect { get; private set; }

    /// <summary>The canvas this rectangle was last placed on; null until a UI pass reached it.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The product of the alphas of the canvas groups above and on this object, as of the last UI pass.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>No canvas group above or on this object switched raycasts off (or faded to nothing).</summary>
    public bool BlocksRaycasts { get; internal set; } = true;

    /// <summary>No canvas group above or on this object made it non-interactable.</summary>
    public bool Interactable { get; internal set; } = true;

    /// <summary>The nearest clip above this rectangle (or on it), or null when nothing clips it.</summary>
    internal ViewportClip? Clip { get; set; }

    /// <summary>The frame whose UI pass last placed this rectangle; graphics skip drawing when it is stale.</summary>
    internal int PlacedFrame { get; set; } = -1;

    /// <summary>The rectangle as placed by the running UI pass, in canvas units.</summary>
    internal Rect PlacedRect { get; set; }

    /// <summary>The rectangle in local units (y down) about the pivot: what graphics fill and hits are tested against.</summary>
    internal Rect LocalRect(Vector2 size) =>
        new(-_pivot.X * size.X, -(1f - _pivot.Y) * size.Y, size.X, size.Y);

    /// <summary>Fixes the size without changing the anchors' span: both anchors meet at the minimum one.</summary>
    public void SetFixedSize(Vector2 size)
    {
        AnchorMax = _anchorMin;
        SizeDelta = size;
    }

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A view-pixel point in this rectangle's local units (y down, origin on the pivot).</summary>
    public Vector2 ViewToLocal(Vector2 viewPoint) => Transform.InverseTransformPoint(viewPoint);

    /// <summary>Places this rectangle inside <paramref name="parent"/> (canvas units, y up).</summary>
    internal Rect Place(Rect parent)
    {
        Vector2 min = parent.Min + (parent.Size * _anchorMin);
        Vector2 span = parent.Size * (_anchorMax - _anchorMin);
        Vector2 size = span + _sizeDelta;
        Vector2 pivotAt = min + (span * _pivot) + _anchoredPosition;
        return new Rect(pivotAt.X - (size.X * _pivot.X), pivotAt.Y - (size.Y * _pivot.Y), size.X, size.Y);
    }

    /// <summary>The pivot of a rectangle placed at <paramref name="rect"/>, in canvas units.</summary>
    internal Vector2 PivotPoint(Rect rect) => rect.Min + (rect.Size * _pivot);

    internal void SetViewRect(Rect viewRect) => ViewRect = viewRect;

    private static Vector2 CheckFinite(Vector2 value)
    {
        if (!(float.IsFinite(value.X) && float.IsFinite(value.Y)))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Rectangle values are finite.");
        }

        return value;
    }

    private Rect ParentRect()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            return canvas.CanvasRect;
        }

        RectTransform? parent = SceneObject.Parent?.GetComponent<RectTransform>();
        return parent is null ? default : parent.Rect;
    }
}
