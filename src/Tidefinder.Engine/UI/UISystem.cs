using System.Numerics;
using System.Runtime.CompilerServices;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// The UI pass of one scene, run at <see cref="Scene.AfterTasks"/>: pointer events, then layout, then
/// the placing that graphics and labels draw from. The scene knows nothing of canvases, so the pass
/// is paired with it here, weakly, and joins the frame when the scene's first canvas is enabled.
/// </summary>
/// <remarks>
/// In one pass, in this order:
/// <list type="number">
/// <item>the pointer is routed against the raycast targets the previous pass collected (what was drawn),
/// then the keys' focus is moved and pressed against the same;</item>
/// <item>each canvas, lowest sort order first, fits the view, and its tree is placed top-down: every
/// rectangle against its parent's, a layout group sizing itself and then its children before they are placed;</item>
/// <item>scroll views move their content (drag, inertia, ends) and that content is placed again;</item>
/// <item>group alpha, raycast switches and clips are carried down each tree, view rectangles and hit
/// data are recorded, and the raycast targets are collected in drawing order for the next pass.</item>
/// </list>
/// Only active objects with a <see cref="RectTransform"/> are walked; a canvas below another canvas is
/// left to itself. Every list here is kept and refilled, so a warm pass allocates nothing.
/// </remarks>
public sealed class UISystem
{
    private static readonly ConditionalWeakTable<Scene, UISystem> Systems = new();

    private readonly Scene scene;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> ordered = [];
    private readonly List<ScrollView> scrollViews = [];
    private List<Graphic> targets = [];
    private List<Graphic> collecting = [];

    private UISystem(Scene scene)
    {
        this.scene = scene;
        scene.AfterTasks += RunPass;
    }

    /// <summary>How many UI passes have run; what tests watch to see the pass joined the frame.</summary>
    public int PassCount { get; private set; }

    /// <summary>The element holding the current press, if any.</summary>
    public SceneObject? Pressed => Router.Pressed;

    /// <summary>The element the cancel key goes to: the last one pressed that handles it.</summary>
    public SceneObject? Selected => Router.Selected;

    /// <summary>The element the keys and the gamepad press, if any.</summary>
    public SceneObject? Focused => Navigator.Focused;

    /// <summary>The focus ring is to be drawn round <see cref="Focused"/>: the keys are in use.</summary>
    public bool FocusRingVisible => Navigator.RingVisible && Navigator.Focused is not null;

    /// <summary>The pointer rests over something it could press now: the host shows the hand.</summary>
    public bool PointerOverPressable
    {
        get
        {
            SceneObject? over = Router.Hovered;
            SceneObject? pressable = PointerRouter.FindUp(over, PointerEventKind.Click) ?? PointerRouter.FindUp(over, PointerEventKind.Down);
            if (pressable is null)
            {
                return false;
            }

            List<Component> components = pressable.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IFocusable focusable && components[i].IsActiveAndEnabled)
                {
                    return focusable.CanFocus;
                }
            }

            return true;
        }
    }

    internal PointerRouter Router { get; } = new();

    internal FocusNavigator Navigator { get; } = new();

    public static UISystem For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Systems.GetValue(scene, static s => new UISystem(s));
    }

    /// <summary>The topmost raycast target at a view point, as the last pass placed them; null over nothing.</summary>
    public Graphic? RaycastAt(Vector2 viewPoint)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].IsActiveAndEnabled && targets[i].Hits(viewPoint))
            {
                return targets[i];
            }
        }

        return null;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void AddScrollView(ScrollView view)
    {
        if (!scrollViews.Contains(view))
        {
            scrollViews.Add(view);
        }
    }

    internal void RemoveScrollView(ScrollView view) => scrollViews.Remove(view);

    /// <summary>Places <paramref name="node"/> and everything below it again against its parent's rectangle from this pass.</summary>
    internal static void Replace(RectTransform node)
    {
        RectTransform? parent = node.SceneObject.Parent?.GetComponent<RectTransform>();
        if (parent is null)
        {
            return;
        }

        Rect parentRect = parent.PlacedRect;
        Place(node, parentRect, parent.PivotPoint(parentRect));
    }

    private static void Place(RectTransform node, Rect parentRect, Vector2 parentPivot)
    {
        LayoutGroup? group = node.GetComponent<LayoutGroup>();
        if (group is { Enabled: false })
        {
            group = null;
        }

        group?.Fit(node, parentRect);
        Rect rect = node.Place(parentRect);
        node.PlacedRect = rect;

        // Local space under a canvas is canvas units with y down, from the parent's pivot to this one's.
        Vector2 pivot = node.PivotPoint(rect);
        Transform transform = node.Transform;
        transform.LocalPosition = new Vector3(pivot.X - parentPivot.X, parentPivot.Y - pivot.Y, transform.LocalPosition.Z);

        group?.Arrange(node, rect);
        PlaceChildren(node, rect, pivot);
    }

    private static void PlaceChildren(RectTransform node, Rect rect, Vector2 pivot)
    {
        IReadOnlyList<SceneObject> children = node.SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.ActiveInHierarchy && child.GetComponent<Canvas>() is null && child.GetComponent<RectTransform>() is { } childRect)
            {
                Place(childRect, rect, pivot);
            }
        }
    }

    private static Rect ViewBounds(Matrix3x2 world, Rect local)
    {
        Vector2 a = Vector2.Transform(local.Min, world);
        Vector2 b = Vector2.Transform(new Vector2(local.XMax, local.Y), world);
        Vector2 c = Vector2.Transform(local.Max, world);
        Vector2 d = Vector2.Transform(new Vector2(local.X, local.YMax), world);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void RunPass()
    {
        PassCount++;
        Router.Route(targets, scene.Input);
        Navigator.Navigate(targets, scene.Input, Router.Hovered);

        SortCanvases();
        for (int i = 0; i < ordered.Count; i++)
        {
            Canvas canvas = ordered[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            RectTransform root = canvas.Fit();
            Rect rect = canvas.CanvasRect;
            root.PlacedRect = rect;
            if (root.GetComponent<LayoutGroup>() is { Enabled: true } layout)
            {
                layout.Arrange(root, rect);
            }

            PlaceChildren(root, rect, root.PivotPoint(rect));
        }

        float deltaTime = scene.Time.DeltaTime;
        for (int i = 0; i < scrollViews.Count; i++)
        {
            ScrollView view = scrollViews[i];
            if (view.IsActiveAndEnabled && view.Content is { } content && view.Scroll(deltaTime))
            {
                Replace(content);
            }
        }

        collecting.Clear();
        int frame = scene.Time.FrameCount;
        for (int i = 0; i < ordered.Count; i++)
        {
            Canvas canvas = ordered[i];
            if (canvas.IsActiveAndEnabled)
            {
                Collect(canvas.GetComponent<RectTransform>()!, canvas, new Inherited(1f, true, true, null, default, false), frame);
            }
        }

        (targets, collecting) = (collecting, targets);
    }

    /// <summary>Canvases by sort order, and in the order they were enabled among equal ones (an insertion sort: stable, allocation-free).</summary>
    private void SortCanvases()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            ordered.Insert(at, canvas);
        }
    }

    private void Collect(RectTransform node, Canvas canvas, Inherited above, int frame)
    {
        SceneObject obj = node.SceneObject;
        Inherited here = above;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            here = here with
            {
                Alpha = here.Alpha * group.Alpha,
                Blocks = here.Blocks && group.BlocksRaycasts,
                Interactable = here.Interactable && group.Interactable,
            };
        }

        Matrix3x2 world = node.Transform.WorldMatrix;
        Rect local = node.LocalRect(node.PlacedRect.Size);
        Rect view = ViewBounds(world, local);
        node.SetViewRect(view);
        node.Canvas = canvas;
        node.GroupAlpha = here.Alpha;
        node.BlocksRaycasts = here.Blocks && here.Alpha > 0f;
        node.Interactable = here.Interactable;
        node.Clip = here.Clip;
        node.PlacedFrame = frame;

        CollectGraphics(obj, node, here, world, local);

        if (obj.GetComponent<ViewportClip>() is { Enabled: true } clip)
        {
            Rect cut = here.HasClip ? view.Intersect(here.ClipView) : view;
            clip.ClipView = cut;
            here = here with { Clip = clip, ClipView = cut, HasClip = true };
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.ActiveInHierarchy && child.GetComponent<Canvas>() is null && child.GetComponent<RectTransform>() is { } childRect)
            {
                Collect(childRect, canvas, here, frame);
            }
        }
    }

    private void CollectGraphics(SceneObject obj, RectTransform node, in Inherited here, Matrix3x2 world, Rect local)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.Enabled)
            {
                continue;
            }

            // A transform scaled to nothing cannot be hit; its inverse is left as it was and it is not collected.
            if (!Matrix3x2.Invert(world, out Matrix3x2 inverse))
            {
                continue;
            }

            graphic.ViewToLocal = inverse;
            graphic.HitRect = local;
            graphic.HitClip = here.ClipView;
            graphic.HasHitClip = here.HasClip;
            if (graphic.RaycastTarget && node.BlocksRaycasts)
            {
                collecting.Add(graphic);
            }
        }
    }

    /// <summary>What a canvas tree hands down to its children during collection.</summary>
    private readonly record struct Inherited(float Alpha, bool Blocks, bool Interactable, ViewportClip? Clip, Rect ClipView, bool HasClip);
}
