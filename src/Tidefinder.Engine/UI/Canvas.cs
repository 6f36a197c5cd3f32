using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// The root of a tree of <see cref="RectTransform"/>s drawn over the world in game-view pixels. The
/// screens are designed at <see cref="ReferenceResolution"/>; the canvas scales that design into the
/// view, keeping the width, the height or a blend of the two (in log space, so halfway between a view
/// twice as wide and one half as tall is no scaling at all).
/// </summary>
/// <remarks>
/// The canvas covers the whole view unless <see cref="FitSafeArea"/> is set; screens that only pull one
/// edge in (a panel stopping under a notch) read <see cref="SafeArea"/> and anchor to it themselves.
/// A canvas belongs at the root of the scene (its transform is written as a root's). Items are drawn in
/// screen space after every world item; <see cref="SortOrder"/> orders canvases among themselves, and
/// canvases with the same order draw in hierarchy order, so overlapping ones should not share one.
/// </remarks>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Screen-space items sort above every world item whose order is below this.</summary>
    public const int ScreenSortBase = 1_000_000;

    private Vector2 _referenceResolution = new(ReferenceWidth, ReferenceHeight);
    private float _matchWidthOrHeight = 0.5f;

    /// <summary>The size the screens are designed at, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution is positive and finite.");
            }

            _referenceResolution = value;
        }
    }

    /// <summary>0 keeps the reference width across the view, 1 the reference height; between blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Shrinks the canvas onto the view's safe area instead of the whole view.</summary>
    public bool FitSafeArea { get; set; }

    /// <summary>Higher draws later (on top) and takes the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The sort order every item of this canvas is drawn with.</summary>
    public int ItemSortOrder => ScreenSortBase + SortOrder;

    /// <summary>The space this canvas draws in: the view's pixels (a world-space canvas would answer World).</summary>
    public RenderSpace Space => RenderSpace.Screen;

    /// <summary>View pixels per canvas unit for the current view.</summary>
    public float ScaleFactor
    {
        get
        {
            Rect region = ViewRegion;
            float byWidth = MathF.Log2(region.Width / _referenceResolution.X);
            float byHeight = MathF.Log2(region.Height / _referenceResolution.Y);
            return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * _matchWidthOrHeight));
        }
    }

    /// <summary>The canvas' own rectangle in canvas units: (0, 0) up to its size.</summary>
    public Rect CanvasRect
    {
        get
        {
            Rect region = ViewRegion;
            float scale = ScaleFactor;
            return new Rect(0f, 0f, region.Width / scale, region.Height / scale);
        }
    }

    /// <summary>The view's safe area in this canvas' units (y up from its bottom-left corner).</summary>
    public Rect SafeArea
    {
        get
        {
            Rect region = ViewRegion;
            Rect safe = Scene.Screen.SafeArea;
            float scale = ScaleFactor;
            return new Rect(
                (safe.X - region.X) / scale,
                (region.YMax - safe.YMax) / scale,
                safe.Width / scale,
                safe.Height / scale);
        }
    }

    /// <summary>The part of the view the canvas covers, in view pixels (origin top-left, y down).</summary>
    public Rect ViewRegion
    {
        get
        {
            ScreenState screen = Scene.Screen;
            Rect whole = new(0f, 0f, screen.Width, screen.Height);
            if (!FitSafeArea)
            {
                return whole;
            }

            // A host reporting a safe area outside the view (or an empty one) gets the whole view instead.
            Rect safe = screen.SafeArea.Intersect(whole);
            return safe.Width > 0f && safe.Height > 0f ? safe : whole;
        }
    }

    /// <summary>A point of the view (pixels, y down) in canvas units (y up from the bottom-left corner).</summary>
    public Vector2 ViewToCanvas(Vector2 viewPoint)
    {
        Rect region = ViewRegion;
        float scale = ScaleFactor;
        return new Vector2((viewPoint.X - region.X) / scale, (region.YMax - viewPoint.Y) / scale);
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnable() => UISystem.For(Scene).AddCanvas(this);

    protected override void OnDisable() => UISystem.For(Scene).RemoveCanvas(this);

    /// <summary>Pins the canvas' rectangle to its region and its transform onto the view.</summary>
    internal RectTransform Fit()
    {
        RectTransform rect = GetComponent<RectTransform>()!;
        rect.Stretch();
        Rect region = ViewRegion;
        float scale = ScaleFactor;
        Vector2 pivot = rect.Pivot;
        Transform.LocalPosition = new Vector3(
            region.X + (pivot.X * region.Width),
            region.Y + ((1f - pivot.Y) * region.Height),
            Transform.LocalPosition.Z);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        Transform.LocalRotation = 0f;
        return rect;
    }
}
