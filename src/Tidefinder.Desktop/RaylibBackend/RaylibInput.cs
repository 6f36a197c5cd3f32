using System.Numerics;
using Raylib_cs;
using Tidefinder.Desktop.Host;
using Tidefinder.Engine.Input;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// raylib's keyboard, mouse and first gamepad, read live. <see cref="Frame"/> gives it the frame's view
/// and pixel scale first, so the game gets its pointer in the game view's pixels and never learns about
/// the window, its bars or its pixel scale. Where the X server tells every change of the button, those
/// changes are replayed in order, so a tap shorter than a frame still clicks.
/// </summary>
internal sealed class RaylibInput : IPlayerInput, IDisposable
{
    private const int Gamepad = 0;

    private static readonly (Key Key, KeyboardKey Device)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.Space, KeyboardKey.Space),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.A, KeyboardKey.A),
        (Key.D, KeyboardKey.D),
        (Key.F11, KeyboardKey.F11),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Tab, KeyboardKey.Tab),
    ];

    private static readonly (Key Key, GamepadButton Device)[] Buttons =
    [
        (Key.GamepadA, GamepadButton.RightFaceDown),
        (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadStart, GamepadButton.MiddleRight),
        (Key.GamepadUp, GamepadButton.LeftFaceUp),
        (Key.GamepadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadLeft, GamepadButton.LeftFaceLeft),
        (Key.GamepadRight, GamepadButton.LeftFaceRight),
    ];

    private readonly X11ButtonEvents? buttonEvents;
    private readonly List<bool> changes = [];
    private readonly List<KeyboardKey> keysPressed = [];
    private GameViewport view;
    private float pixelScale = 1f;

    /// <param name="buttonEvents">Every change of the button, where the platform tells them; null to look once a frame.</param>
    public RaylibInput(X11ButtonEvents? buttonEvents = null) => this.buttonEvents = buttonEvents;

    public Vector2 WindowPointer => Raylib.GetMousePosition();

    public bool Clicked => Raylib.IsMouseButtonReleased(MouseButton.Left) || changes.Contains(false);

    public bool BackPressed =>
        keysPressed.Contains(KeyboardKey.Escape) || (Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceRight));

    public bool AnyHeld
    {
        get
        {
            if (Raylib.IsMouseButtonDown(MouseButton.Left) || EnterDown())
            {
                return true;
            }

            foreach ((Key _, KeyboardKey device) in Keys)
            {
                if (Raylib.IsKeyDown(device))
                {
                    return true;
                }
            }

            foreach ((Key _, GamepadButton device) in Buttons)
            {
                if (GamepadDown(device))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Once per frame, before anything reads the devices. The button's changes are taken now, and only
    /// while the pointer is over the window: the X server reports the whole screen's.
    /// </summary>
    public void Frame(GameViewport frameView, float framePixelScale)
    {
        view = frameView;
        pixelScale = framePixelScale;
        changes.Clear();
        buttonEvents?.Drain(changes);

        // raylib queues every key press as it comes, while its down state is looked at once a frame, which
        // misses a key pressed and let go between two looks (a quick tap, a low frame rate).
        keysPressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            keysPressed.Add((KeyboardKey)key);
        }

        if (!Raylib.IsCursorOnScreen())
        {
            changes.Clear();
        }
    }

    public void Dispose() => buttonEvents?.Dispose();

    public void WriteTo(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach ((Key key, KeyboardKey device) in Keys)
        {
            if (keysPressed.Contains(device))
            {
                input.SetKey(key, true);
            }

            input.SetKey(key, Raylib.IsKeyDown(device));
        }

        input.SetKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        foreach ((Key key, GamepadButton device) in Buttons)
        {
            input.SetKey(key, GamepadDown(device));
        }

        // Alt+Enter belongs to the window (fullscreen), so the game does not also see an Enter.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (!alt && (keysPressed.Contains(KeyboardKey.Enter) || keysPressed.Contains(KeyboardKey.KpEnter)))
        {
            input.SetKey(Key.Enter, true);
        }

        input.SetKey(Key.Enter, EnterDown() && !alt);

        // The first gamepad's left stick steers exactly like the keys: it drives the virtual pointer, whose
        // own dead zone keeps a resting stick from creeping.
        float stick = Raylib.IsGamepadAvailable(Gamepad) ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        input.VirtualPointer.SetAxis(stick);

        // The X server's changes, when there were any this frame, are the truth: raylib's single look may
        // have missed a tap, or may lag a press our own connection already read. Otherwise raylib's look
        // stands, which also mends any change the X connection lost.
        Vector2 pointer = view.ToViewPixels(Raylib.GetMousePosition() * pixelScale);
        for (int i = 0; i < changes.Count; i++)
        {
            input.SetPointer(pointer, changes[i]);
        }

        input.SetPointer(pointer, changes.Count > 0 ? changes[^1] : Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    private static bool GamepadDown(GamepadButton button) => Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsGamepadButtonDown(Gamepad, button);

    private static bool EnterDown() => Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
}
