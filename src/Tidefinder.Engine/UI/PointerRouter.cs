using System.Numerics;
using Tidefinder.Engine.Input;

namespace Tidefinder.Engine.UI;

/// <summary>
/// Hands the primary pointer to the element under it, once per UI pass, against what the previous
/// pass placed (what the player saw when they tapped).
/// </summary>
/// <remarks>
/// The rules, in the order a press meets them:
/// <list type="number">
/// <item>the topmost raycast target under the pointer is hit; a non-interactable one still stops the
/// pointer but hands out nothing;</item>
/// <item>down goes to the nearest object upward with a down handler; that object (or, lacking one, the
/// nearest with a click handler) holds the press, and the nearest with a cancel handler is selected;</item>
/// <item>moving past the drag threshold hands the press to the nearest drag handler: the pressed
/// element gets its up there and then and no click follows;</item>
/// <item>up goes to the element holding the press wherever the pointer is; click follows only when the
/// nearest click handler under the pointer is that same element;</item>
/// <item>the cancel key goes to the selected element, which stays selected after the release.</item>
/// </list>
/// Every press and release seen since the last pass is replayed in order, so a tap quicker than a frame
/// still clicks.
/// </remarks>
internal sealed class PointerRouter
{
    /// <summary>Canvas units the pointer must travel before a press becomes a drag.</summary>
    private const float DragThreshold = 16f;

    // Whole taps beyond the last two between passes are dropped: nobody taps that fast on purpose.
    private const int MaxReplayedChanges = 4;

    private SceneObject? _hovered;
    private SceneObject? _pressed;
    private SceneObject? dragged;
    private SceneObject? _selected;
    private bool pressActive;
    private bool dragging;
    private bool eligibleForClick;
    private float pressScale = 1f;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    /// <summary>The element holding the current press, if any.</summary>
    public SceneObject? Pressed => _pressed;

    public SceneObject? Selected => _selected;

    /// <summary>The interactable element under the pointer as of the last pass, if any.</summary>
    public SceneObject? Hovered => _hovered;

    public void Route(List<Graphic> targets, InputState input)
    {
        Vector2 position = input.PointerPosition;
        Graphic? hit = Raycast(targets, position);
        SceneObject? target = hit is not null && hit.RectTransform.Interactable ? hit.SceneObject : null;
        Hover(target, position);

        // Presses and releases alternate, so their number and the state they ended in say where they began.
        // Each is replayed in turn: a tap between two passes is a click, and a tap then a press is both.
        int changes = input.PointerPresses + input.PointerReleases;
        bool down = changes % 2 == 0 ? input.PointerHeld : !input.PointerHeld;
        for (int i = Math.Max(0, changes - MaxReplayedChanges) & ~1; i < changes; i++)
        {
            if (!down)
            {
                Press(hit, target, position);
            }
            else if (pressActive)
            {
                Release(target, position);
            }

            down = !down;
        }

        if (pressActive && input.PointerHeld)
        {
            Hold(target, position);
        }

        if (input.WasKeyPressed(Key.Escape) && Alive(_selected))
        {
            Send(_selected!, PointerEventKind.Cancel, Event(position, target));
        }

        lastPosition = position;
    }

    private static Graphic? Raycast(List<Graphic> targets, Vector2 position)
    {
        // The list is in drawing order, so the last one hit is the one on top.
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            Graphic graphic = targets[i];
            if (graphic.IsActiveAndEnabled && graphic.RaycastTarget && graphic.Hits(position))
            {
                return graphic;
            }
        }

        return null;
    }

    internal static bool Alive(SceneObject? obj) => obj is { IsDestroyed: false, ActiveInHierarchy: true };

    internal static SceneObject? FindUp(SceneObject? from, PointerEventKind kind)
    {
        for (SceneObject? obj = from; obj is not null; obj = obj.Parent)
        {
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i].IsActiveAndEnabled && Handles(components[i], kind))
                {
                    return obj;
                }
            }
        }

        return null;
    }

    private static bool Handles(Component component, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => component is IPointerDownHandler,
        PointerEventKind.Up => component is IPointerUpHandler,
        PointerEventKind.Click => component is IPointerClickHandler,
        PointerEventKind.Enter => component is IPointerEnterHandler,
        PointerEventKind.Exit => component is IPointerExitHandler,
        PointerEventKind.BeginDrag => component is IBeginDragHandler,
        PointerEventKind.Drag => component is IDragHandler,
        PointerEventKind.EndDrag => component is IEndDragHandler,
        _ => component is ICancelHandler,
    };

    private static bool IsAncestorOrSelf(SceneObject candidate, SceneObject? of)
    {
        for (SceneObject? obj = of; obj is not null; obj = obj.Parent)
        {
            if (obj == candidate)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every enabled handler of that kind on the object, in component order; a handler may change the scene.</summary>
    internal static void Send(SceneObject obj, PointerEventKind kind, in PointerEvent pointer)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            switch (kind)
            {
                case PointerEventKind.Down when component is IPointerDownHandler handler:
                    handler.OnPointerDown(pointer);
                    break;
                case PointerEventKind.Up when component is IPointerUpHandler handler:
                    handler.OnPointerUp(pointer);
                    break;
                case PointerEventKind.Click when component is IPointerClickHandler handler:
                    handler.OnPointerClick(pointer);
                    break;
                case PointerEventKind.Enter when component is IPointerEnterHandler handler:
                    handler.OnPointerEnter(pointer);
                    break;
                case PointerEventKind.Exit when component is IPointerExitHandler handler:
                    handler.OnPointerExit(pointer);
                    break;
                case PointerEventKind.BeginDrag when component is IBeginDragHandler handler:
                    handler.OnBeginDrag(pointer);
                    break;
                case PointerEventKind.Drag when component is IDragHandler handler:
                    handler.OnDrag(pointer);
                    break;
                case PointerEventKind.EndDrag when component is IEndDragHandler handler:
                    handler.OnEndDrag(pointer);
                    break;
                case PointerEventKind.Cancel when component is ICancelHandler handler:
                    handler.OnCancel();
                    break;
            }
        }
    }

    private PointerEvent Event(Vector2 position, SceneObject? target) =>
        new(position, pressPosition, position - lastPosition, target);

    /// <summary>Exit for what the pointer left, then enter for what it reached; the shared ancestors hear neither.</summary>
    private void Hover(SceneObject? target, Vector2 position)
    {
        if (target == _hovered)
        {
            return;
        }

        PointerEvent pointer = Event(position, target);
        for (SceneObject? obj = _hovered; obj is not null && !IsAncestorOrSelf(obj, target); obj = obj.Parent)
        {
            if (!obj.IsDestroyed)
            {
                Send(obj, PointerEventKind.Exit, pointer);
            }
        }

        SceneObject? previous = _hovered;
        _hovered = target;
        for (SceneObject? obj = target; obj is not null && !IsAncestorOrSelf(obj, previous); obj = obj.Parent)
        {
            Send(obj, PointerEventKind.Enter, pointer);
        }
    }

    private void Press(Graphic? hit, SceneObject? target, Vector2 position)
    {
        pressActive = true;
        dragging = false;
        eligibleForClick = true;
        pressPosition = position;
        pressScale = hit?.RectTransform.Canvas?.ScaleFactor ?? 1f;
        PointerEvent pointer = Event(position, target);

        SceneObject? down = FindUp(target, PointerEventKind.Down);
        _pressed = down ?? FindUp(target, PointerEventKind.Click);
        dragged = FindUp(target, PointerEventKind.Drag);
        _selected = FindUp(target, PointerEventKind.Cancel);
        if (down is not null)
        {
            Send(down, PointerEventKind.Down, pointer);
        }
    }

    private void Hold(SceneObject? target, Vector2 position)
    {
        if (!Alive(dragged))
        {
            return;
        }

        PointerEvent pointer = Event(position, target);
        if (!dragging)
        {
            if (Vector2.Distance(position, pressPosition) < DragThreshold * pressScale)
            {
                return;
            }

            dragging = true;
            if (_pressed is not null && _pressed != dragged)
            {
                // The drag takes the press over: the element lets go now and will not be clicked.
                SceneObject letGo = _pressed;
                _pressed = null;
                eligibleForClick = false;
                if (Alive(letGo))
                {
                    Send(letGo, PointerEventKind.Up, pointer);
                }
            }

            Send(dragged!, PointerEventKind.BeginDrag, pointer);
        }

        if (pointer.Delta != Vector2.Zero)
        {
            Send(dragged!, PointerEventKind.Drag, pointer);
        }
    }

    private void Release(SceneObject? target, Vector2 position)
    {
        PointerEvent pointer = Event(position, target);
        SceneObject? holder = _pressed;
        SceneObject? drag = dragging ? dragged : null;
        pressActive = false;
        dragging = false;
        _pressed = null;
        dragged = null;

        if (holder is not null && Alive(holder))
        {
            Send(holder, PointerEventKind.Up, pointer);
            if (eligibleForClick && FindUp(target, PointerEventKind.Click) == holder)
            {
                Send(holder, PointerEventKind.Click, pointer);
            }
        }

        if (drag is not null && Alive(drag))
        {
            Send(drag, PointerEventKind.EndDrag, pointer);
        }
    }
}
