using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// Something drawn on a canvas and, when <see cref="RaycastTarget"/> is set, hit by the pointer. Its
/// drawn colour is <see cref="Color"/> times the cross-fade tint, faded by the canvas groups above it.
/// </summary>
/// <remarks>
/// The tint is kept apart from <see cref="Color"/> so a button can darken and brighten its graphics
/// without losing the colours the screen gave them (a black silhouette stays black under a press).
/// Graphics draw only after a UI pass placed them in the same frame, so a half-built element never
/// flashes at the view's corner.
/// </remarks>
public abstract class Graphic : Component, IRenderSource, ITintable
{
    private RectTransform? _rectTransform;
    private TintFade fade = new();

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic; the event goes to its nearest handler upward.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle this graphic fills; added with the graphic when the object has none yet.</summary>
    public RectTransform RectTransform =>
        _rectTransform ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The cross-fade tint at the current game time (opaque white when nothing was faded).</summary>
    public Color Tint => fade.At(Time.PreciseTimeSinceStart);

    /// <summary>The colour this graphic draws with, before the canvas groups' alpha.</summary>
    public Color TintedColor => Color * Tint;

    /// <summary>Where the last UI pass found this graphic in the view: local-space hit data for the pointer.</summary>
    internal Matrix3x2 ViewToLocal { get; set; }

    internal Rect HitRect { get; set; }

    internal Rect HitClip { get; set; }

    internal bool HasHitClip { get; set; }

    public void CrossFadeColor(Color target, float duration, bool useAlpha = true) =>
        fade.Begin(target, duration, useAlpha, Time.PreciseTimeSinceStart);

    /// <summary>Whether a point in local units (y down, origin on the pivot) is on this graphic.</summary>
    internal bool Hits(Vector2 viewPoint)
    {
        if (HasHitClip && !HitClip.Contains(viewPoint))
        {
            return false;
        }

        return HitRect.Contains(Vector2.Transform(viewPoint, ViewToLocal));
    }

    void IRenderSource.Render(RenderList list)
    {
        RectTransform rect = RectTransform;
        int frame = Time.FrameCount;
        if (rect.PlacedFrame != frame || rect.Canvas is not { } canvas)
        {
            return;
        }

        Color color = TintedColor;
        color = color.WithAlpha(color.A * rect.GroupAlpha);
        if (!(color.A > 0f))
        {
            return;
        }

        int clip = rect.Clip?.IndexFor(frame) ?? -1;
        var drawn = new GraphicFrame(
            Transform.WorldMatrix, rect.LocalRect(rect.PlacedRect.Size), color, canvas.ItemSortOrder, canvas.Space, clip);
        Draw(list, drawn);
    }

    protected override void Awake() => _ = RectTransform;

    private protected abstract void Draw(RenderList list, in GraphicFrame frame);
}
