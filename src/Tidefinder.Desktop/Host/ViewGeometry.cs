using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Where render items and clip rectangles land in the game view's pixels. Kept apart from the drawing
/// so the arithmetic can be checked without a window. Every quad is described y up about its centre,
/// its top-left corner (−w/2, +h/2) carrying the picture's top-left texel; world items reach the view
/// through the camera, screen items are already in view pixels (y down) and get a y flip in front.
/// </summary>
internal static class ViewGeometry
{
    private static readonly Matrix3x2 FlipY = Matrix3x2.CreateScale(1f, -1f);

    /// <summary>
    /// The world-to-view mapping to draw with: the main camera's as the scene handed it to the list, or,
    /// while the scene has no camera (the list still holds the identity it starts with), the plain
    /// fit of <see cref="GameViewport.WorldWidth"/> units across with y = 0 on the bottom edge.
    /// </summary>
    public static Matrix3x2 WorldToView(RenderList list, GameViewport view) =>
        list.WorldToView.IsIdentity ? view.WorldToViewPixels() : list.WorldToView;

    /// <summary>The matrix that takes the item's quad (y up, about its centre) to view pixels.</summary>
    public static Matrix3x2 ItemToView(in RenderItem item, in Matrix3x2 worldToView) =>
        item.Space == RenderSpace.Screen ? FlipY * item.World : item.World * worldToView;

    /// <summary>
    /// The scissor box, in GL's window coordinates (origin bottom-left) of a view <paramref name="viewWidth"/>
    /// by <paramref name="viewHeight"/> pixels, that keeps drawing inside <paramref name="clip"/>. A world
    /// clip is mapped through the camera (which never rotates, so its corners bound it exactly); a screen
    /// clip is in view pixels, top-left origin. Edges are rounded outwards to whole pixels and the box is
    /// held inside the view; a clip outside the view gives an empty box, which draws nothing.
    /// </summary>
    public static ScissorBox ClipToScissor(Rect clip, RenderSpace space, in Matrix3x2 worldToView, int viewWidth, int viewHeight)
    {
        Vector2 min;
        Vector2 max;
        if (space == RenderSpace.Screen)
        {
            min = clip.Min;
            max = clip.Max;
        }
        else
        {
            Vector2 a = Vector2.Transform(clip.Min, worldToView);
            Vector2 b = Vector2.Transform(clip.Max, worldToView);
            min = Vector2.Min(a, b);
            max = Vector2.Max(a, b);
        }

        int left = Math.Clamp(FloorToInt(min.X), 0, viewWidth);
        int top = Math.Clamp(FloorToInt(min.Y), 0, viewHeight);
        int right = Math.Clamp(CeilToInt(max.X), left, viewWidth);
        int bottom = Math.Clamp(CeilToInt(max.Y), top, viewHeight);
        return new ScissorBox(left, viewHeight - bottom, right - left, bottom - top);
    }

    /// <summary>
    /// The view's own rectangle in GL's coordinates of a window <paramref name="windowHeight"/> pixels
    /// high: the viewport the view is drawn through, and the scissor that keeps a clear inside it.
    /// </summary>
    public static ScissorBox ViewInWindow(GameViewport view, int windowHeight) =>
        new(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);

    /// <summary>
    /// <see cref="ClipToScissor(Rect, RenderSpace, in Matrix3x2, int, int)"/> for a view drawn in its place
    /// in a window <paramref name="windowHeight"/> pixels high: the box moves with the view, and a clip
    /// still never reaches past the view into the bars.
    /// </summary>
    public static ScissorBox ClipToWindowScissor(Rect clip, RenderSpace space, in Matrix3x2 worldToView, GameViewport view, int windowHeight)
    {
        ScissorBox inView = ClipToScissor(clip, space, worldToView, view.Width, view.Height);
        ScissorBox place = ViewInWindow(view, windowHeight);
        return inView with { X = inView.X + place.X, Y = inView.Y + place.Y };
    }

    /// <summary>The four corners of an item's quad in view pixels, top-left first, going round to bottom-left.</summary>
    public static void Corners(in Matrix3x2 toView, Vector2 size, out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight, out Vector2 bottomLeft)
    {
        Vector2 half = size * 0.5f;
        topLeft = Vector2.Transform(new Vector2(-half.X, half.Y), toView);
        topRight = Vector2.Transform(new Vector2(half.X, half.Y), toView);
        bottomRight = Vector2.Transform(new Vector2(half.X, -half.Y), toView);
        bottomLeft = Vector2.Transform(new Vector2(-half.X, -half.Y), toView);
    }

    // NaN and infinities (a broken fade or a zero-size view upstream) become 0 instead of undefined casts.
    private static int FloorToInt(float value) => float.IsFinite(value) ? (int)Math.Clamp(MathF.Floor(value), int.MinValue / 2, int.MaxValue / 2) : 0;

    private static int CeilToInt(float value) => float.IsFinite(value) ? (int)Math.Clamp(MathF.Ceiling(value), int.MinValue / 2, int.MaxValue / 2) : 0;
}
