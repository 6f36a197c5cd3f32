using System.Numerics;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// The keyboard's and the gamepad's way through the screens: one focused element at a time, moved in
/// screen order and pressed by the submit keys, against what the previous pass placed.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Only elements the pointer could press are reachable: active, interactable, and on top at their
/// own middle, so a panel's cover hides everything under it from the keys as it does from the pointer.</item>
/// <item>When the focused element stops being reachable (its screen closed, a panel covered it), the
/// reachable element of the highest priority takes the focus, the first in screen order among equals.</item>
/// <item>Screen order is reading order: rows from the top, each from the left.</item>
/// <item>The ring shows only while the keys are in use: moving or pressing the pointer hides it, and the
/// first key after that shows it again where the focus already is.</item>
/// <item>A submit key sends down when it goes down and up and click when the last one is let go, so a key
/// held through a change of screen acts once, on the element it went down on.</item>
/// </list>
/// Every list is kept and refilled, so a pass allocates nothing.
/// </remarks>
internal sealed class FocusNavigator
{
    private readonly List<SceneObject> candidates = [];
    private SceneObject? _focused;
    private SceneObject? submitting;
    private List<Graphic> targets = [];
    private Vector2 lastPointer;
    private bool pointerSeen;

    public SceneObject? Focused => _focused;

    /// <summary>The focus ring is to be drawn: the keys are in use and something holds the focus.</summary>
    public bool RingVisible { get; private set; }

    public void Navigate(List<Graphic> placed, InputState input, SceneObject? underPointer)
    {
        targets = placed;
        FollowPointer(input, underPointer);
        if (!Reachable(_focused))
        {
            // Finding the best button is a pass over every target for each one. While the mouse rules and
            // no key asks for the focus (most frames of a run), nothing needs one yet: the first key that
            // does finds it then, on the same button it would have found at once.
            _focused = RingVisible || KeyAsks(input) ? Best() : null;
        }

        if (RingVisible && Sideways(input, out int side) && MoveHandlerOf(_focused) is { } mover && mover.OnMove(side))
        {
            // A slider took the sideways keys for itself; the focus stays.
        }
        else if (Direction(input) is int move and not 0)
        {
            Move(move);
        }

        Submit(input);
    }

    /// <summary>Forward is Tab, down and right; back is Shift+Tab, up and left; both at once cancel out.</summary>
    private static int Direction(InputState input)
    {
        bool tab = input.WasKeyPressed(Key.Tab);
        bool shift = input.IsKeyDown(Key.Shift);
        bool forward = (tab && !shift) || Pressed(input, Key.Down, Key.GamepadDown) || Pressed(input, Key.Right, Key.GamepadRight);
        bool back = (tab && shift) || Pressed(input, Key.Up, Key.GamepadUp) || Pressed(input, Key.Left, Key.GamepadLeft);
        return (forward ? 1 : 0) - (back ? 1 : 0);
    }

    private static bool Pressed(InputState input, Key key, Key button) => input.WasKeyPressed(key) || input.WasKeyPressed(button);

    private static bool Sideways(InputState input, out int direction)
    {
        direction = (Pressed(input, Key.Right, Key.GamepadRight) ? 1 : 0) - (Pressed(input, Key.Left, Key.GamepadLeft) ? 1 : 0);
        return direction != 0;
    }

    private static bool KeyAsks(InputState input) =>
        Direction(input) != 0 || SubmitPressed(input);

    private static bool SubmitPressed(InputState input) =>
        input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.GamepadA);

    private static bool SubmitHeld(InputState input) =>
        input.IsKeyDown(Key.Enter) || input.IsKeyDown(Key.Space) || input.IsKeyDown(Key.GamepadA);

    /// <summary>The nearest object upward with a focusable component that may take the focus now.</summary>
    private static SceneObject? FocusableOf(SceneObject? from)
    {
        for (SceneObject? obj = from; obj is not null; obj = obj.Parent)
        {
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IFocusable focusable && components[i].IsActiveAndEnabled)
                {
                    return focusable.CanFocus ? obj : null;
                }
            }
        }

        return null;
    }

    private static IMoveHandler? MoveHandlerOf(SceneObject? obj)
    {
        if (obj is null)
        {
            return null;
        }

        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IMoveHandler handler && components[i].IsActiveAndEnabled)
            {
                return handler;
            }
        }

        return null;
    }

    private static int Priority(SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IFocusable focusable)
            {
                return focusable.FocusPriority;
            }
        }

        return 0;
    }

    /// <summary>Reading order: a clearly higher middle first, else the one further left.</summary>
    private static bool Before(SceneObject a, SceneObject b)
    {
        Rect ra = a.GetComponent<RectTransform>()!.ViewRect;
        Rect rb = b.GetComponent<RectTransform>()!.ViewRect;
        float row = 0.5f * MathF.Min(ra.Height, rb.Height);
        float dy = ra.Center.Y - rb.Center.Y;
        return MathF.Abs(dy) > row ? dy < 0f : ra.Center.X < rb.Center.X;
    }

    private void FollowPointer(InputState input, SceneObject? underPointer)
    {
        Vector2 pointer = input.PointerPosition;
        bool moved = pointerSeen && pointer != lastPointer;
        pointerSeen = true;
        lastPointer = pointer;
        if (moved || input.PointerPressed)
        {
            RingVisible = false;
        }

        // What the pointer presses takes the focus too, so the keys go on from where the player last was.
        if (input.PointerPressed && FocusableOf(underPointer) is { } pressed)
        {
            _focused = pressed;
        }
    }

    private bool Reachable(SceneObject? obj)
    {
        if (obj is null || !PointerRouter.Alive(obj) || FocusableOf(obj) != obj || obj.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        Vector2 middle = rect.ViewRect.Center;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            Graphic graphic = targets[i];
            if (graphic.IsActiveAndEnabled && graphic.RaycastTarget && graphic.Hits(middle))
            {
                return graphic.RectTransform.Interactable && FocusableOf(graphic.SceneObject) == obj;
            }
        }

        return false;
    }

    /// <summary>Every reachable element once, in screen order (an insertion sort: stable and allocation-free).</summary>
    private void Gather()
    {
        candidates.Clear();
        for (int i = 0; i < targets.Count; i++)
        {
            SceneObject? obj = FocusableOf(targets[i].SceneObject);
            if (obj is null || candidates.Contains(obj) || !Reachable(obj))
            {
                continue;
            }

            int at = candidates.Count;
            while (at > 0 && Before(obj, candidates[at - 1]))
            {
                at--;
            }

            candidates.Insert(at, obj);
        }
    }

    private SceneObject? Best()
    {
        Gather();
        SceneObject? best = null;
        int bestPriority = int.MinValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            int priority = Priority(candidates[i]);
            if (priority > bestPriority)
            {
                best = candidates[i];
                bestPriority = priority;
            }
        }

        return best;
    }

    private void Move(int direction)
    {
        if (!RingVisible)
        {
            // The first key after the pointer shows where the focus is before it moves it.
            RingVisible = _focused is not null;
            return;
        }

        Gather();
        if (candidates.Count == 0)
        {
            return;
        }

        int index = _focused is null ? -1 : candidates.IndexOf(_focused);
        index = index < 0 ? 0 : (index + direction + candidates.Count) % candidates.Count;
        _focused = candidates[index];
    }

    private void Submit(InputState input)
    {
        if (submitting is not null && !SubmitHeld(input))
        {
            SceneObject done = submitting;
            submitting = null;
            PointerEvent key = KeyEvent(done);
            if (PointerRouter.Alive(done))
            {
                PointerRouter.Send(done, PointerEventKind.Up, key);
                if (done == _focused && Reachable(done))
                {
                    PointerRouter.Send(done, PointerEventKind.Click, key);
                }
            }
        }

        bool pressed = SubmitPressed(input);
        // A slider has nothing to press: its keys are the sideways ones, and a press would jump it to its middle.
        if (pressed && submitting is null && _focused is not null && MoveHandlerOf(_focused) is null)
        {
            RingVisible = true;
            submitting = _focused;
            PointerRouter.Send(_focused, PointerEventKind.Down, KeyEvent(_focused));
        }
    }

    private static PointerEvent KeyEvent(SceneObject obj)
    {
        Vector2 middle = obj.GetComponent<RectTransform>()?.ViewRect.Center ?? Vector2.Zero;
        return new PointerEvent(middle, middle, Vector2.Zero, obj);
    }
}
