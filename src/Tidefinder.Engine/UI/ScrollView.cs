using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// A horizontal strip of <see cref="Content"/> seen through a clipping <see cref="Viewport"/>: dragged
/// by the pointer, coasting on after a fling and slowing down, held between its ends (elastically or
/// dead). <see cref="NormalizedPosition"/> is 0 with the content's left edge on the viewport's and 1 with
/// its right edge on the viewport's right.
/// </summary>
/// <remarks>
/// All motion happens in the UI pass, after layout, so the ends are those of the content as it is laid
/// out this frame (a strip that just gained an item can already scroll to it). A position set from code
/// is held until that point for the same reason. The content is expected to sit directly in the viewport.
/// </remarks>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float DefaultElasticity = 0.1f;

    /// <summary>The share of its speed a coasting strip keeps after one second.</summary>
    public const float DefaultDecelerationRate = 0.135f;

    /// <summary>Canvas units per second below which coasting stops.</summary>
    private const float StopSpeed = 1f;

    /// <summary>How quickly the measured drag speed follows the pointer, per second.</summary>
    private const float VelocityFollow = 10f;

    /// <summary>Canvas units from an end at which a spring-back simply lands, instead of creeping on for ever.</summary>
    private const float SettleDistance = 0.01f;

    /// <summary>How hard the rubber band pulls against a drag past an end.</summary>
    private const float RubberBand = 0.55f;

    private RectTransform? _viewport;
    private float pendingNormalized = float.NaN;
    private float dragStartPointer;
    private float dragStartOffset;
    private float previousOffset;
    private bool hasPreviousOffset;

    /// <summary>What scrolls; a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The window the content is seen through: this object's own rectangle unless set. It clips what it shows.</summary>
    public RectTransform Viewport
    {
        get => _viewport ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _viewport = value;
            EnsureClip(value);
        }
    }

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic end takes to spring back, roughly.</summary>
    public float Elasticity { get; set; } = DefaultElasticity;

    /// <summary>Keeps the strip moving after a fling.</summary>
    public bool Inertia { get; set; } = true;

    public float DecelerationRate { get; set; } = DefaultDecelerationRate;

    /// <summary>Canvas units per second the content is moving right (negative: left).</summary>
    public float Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>0 at the left end, 1 at the right end; 0 when the content fits inside the viewport.</summary>
    public float NormalizedPosition
    {
        get
        {
            if (!float.IsNaN(pendingNormalized))
            {
                return pendingNormalized;
            }

            if (Content is not { } content)
            {
                return 0f;
            }

            Rect view = Viewport.Rect;
            Rect strip = content.Rect;
            float hidden = strip.Width - view.Width;
            return hidden > 0f ? (view.X - strip.X) / hidden : 0f;
        }

        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scroll position is finite.");
            }

            pendingNormalized = value;
        }
    }

    /// <summary>Stops the strip where it is: no coasting, no spring-back already under way.</summary>
    public void StopMovement() => Velocity = 0f;

    void IBeginDragHandler.OnBeginDrag(in PointerEvent pointer)
    {
        if (Content is null)
        {
            return;
        }

        IsDragging = true;
        Velocity = 0f;
        dragStartPointer = PointerX(pointer.Position);
        dragStartOffset = Offset(Viewport.PlacedRect, Content.PlacedRect);
    }

    void IDragHandler.OnDrag(in PointerEvent pointer)
    {
        if (!IsDragging || Content is not { } content)
        {
            return;
        }

        Rect view = Viewport.PlacedRect;
        Rect strip = content.PlacedRect;
        float wanted = dragStartOffset + (PointerX(pointer.Position) - dragStartPointer);
        float over = Overshoot(wanted, view, strip);
        if (over != 0f)
        {
            wanted = Movement == ScrollMovement.Clamped
                ? wanted - over
                : wanted - over + RubberDelta(over, view.Width);
        }

        MoveBy(content, wanted - Offset(view, strip));
    }

    void IEndDragHandler.OnEndDrag(in PointerEvent pointer) => IsDragging = false;

    protected override void Awake() => EnsureClip(Viewport);

    protected override void OnEnable() => UISystem.For(Scene).AddScrollView(this);

    protected override void OnDisable()
    {
        IsDragging = false;
        hasPreviousOffset = false;
        UISystem.For(Scene).RemoveScrollView(this);
    }

    /// <summary>One pass of motion after layout; true when the content moved and must be placed again.</summary>
    internal bool Scroll(float deltaTime)
    {
        RectTransform content = Content!;
        Rect view = Viewport.PlacedRect;
        Rect strip = content.PlacedRect;
        float offset = Offset(view, strip);
        float start = offset;

        if (!float.IsNaN(pendingNormalized))
        {
            float hidden = MathF.Max(0f, strip.Width - view.Width);
            offset = -pendingNormalized * hidden;
            pendingNormalized = float.NaN;
        }
        else if (IsDragging)
        {
            if (Inertia && deltaTime > 0f && hasPreviousOffset)
            {
                float measured = (offset - previousOffset) / deltaTime;
                Velocity += (measured - Velocity) * MathF.Min(1f, deltaTime * VelocityFollow);
            }
        }
        else if (deltaTime > 0f)
        {
            offset = Coast(offset, view, strip, deltaTime);
        }

        if (Movement == ScrollMovement.Clamped)
        {
            float over = Overshoot(offset, view, strip);
            if (over != 0f)
            {
                offset -= over;
                Velocity = 0f;
            }
        }

        previousOffset = offset;
        hasPreviousOffset = true;
        if (offset == start)
        {
            return false;
        }

        MoveBy(content, offset - start);
        return true;
    }

    /// <summary>How far a drag past an end shows: less and less of the overshoot, never more than the viewport.</summary>
    private static float RubberDelta(float over, float viewSize) =>
        viewSize > 0f ? (1f - (1f / ((MathF.Abs(over) * RubberBand / viewSize) + 1f))) * viewSize * MathF.Sign(over) : 0f;

    /// <summary>The content's left edge from the viewport's left edge: 0 at the left end, negative further on.</summary>
    private static float Offset(Rect view, Rect strip) => strip.X - view.X;

    /// <summary>How far past an end an offset lies: positive past the left end, negative past the right, else 0.</summary>
    private static float Overshoot(float offset, Rect view, Rect strip)
    {
        float lowest = MathF.Min(0f, view.Width - strip.Width);
        if (offset > 0f)
        {
            return offset;
        }

        return offset < lowest ? offset - lowest : 0f;
    }

    private static void MoveBy(RectTransform content, float dx)
    {
        Vector2 position = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(position.X + dx, position.Y);
    }

    private static void EnsureClip(RectTransform viewport)
    {
        if (viewport.GetComponent<ViewportClip>() is null)
        {
            viewport.SceneObject.AddComponent<ViewportClip>();
        }
    }

    /// <summary>A pointer position in the viewport's local units, so drags follow the finger at any canvas scale.</summary>
    private float PointerX(Vector2 viewPoint) => Viewport.ViewToLocal(viewPoint).X;

    private float Coast(float offset, Rect view, Rect strip, float deltaTime)
    {
        float over = Overshoot(offset, view, strip);
        if (over != 0f && Movement == ScrollMovement.Elastic)
        {
            // Springs back to the end it passed, critically damped, so it settles without bouncing.
            float target = offset - over;
            float smoothTime = MathF.Max(Elasticity, 1e-4f);
            float omega = 2f / smoothTime;
            float x = omega * deltaTime;
            float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
            float change = offset - target;
            float temp = (Velocity + (omega * change)) * deltaTime;
            Velocity = (Velocity - (omega * temp)) * decay;
            float eased = target + ((change + temp) * decay);
            if (MathF.Abs(eased - target) < SettleDistance)
            {
                Velocity = 0f;
                return target;
            }

            return eased;
        }

        if (!Inertia)
        {
            Velocity = 0f;
            return offset;
        }

        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), deltaTime);
        if (MathF.Abs(Velocity) < StopSpeed)
        {
            Velocity = 0f;
        }

        return offset + (Velocity * deltaTime);
    }
}
