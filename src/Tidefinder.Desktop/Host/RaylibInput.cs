using System.Numerics;
using Raylib_cs;
using Tidefinder.Engine.Input;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// raylib's keyboard, mouse and first gamepad, read live. <see cref="Frame"/> gives it the frame's view
/// and pixel scale first, so the game gets its pointer in the game view's pixels and never learns about
/// the window, its bars or its pixel scale.
/// </summary>
internal sealed class RaylibInput : IPlayerInput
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
    ];

    private GameViewport view;
    private float pixelScale = 1f;

    public Vector2 WindowPointer => Raylib.GetMousePosition();

    public bool Clicked => Raylib.IsMouseButtonReleased(MouseButton.Left);

    public bool BackPressed => Raylib.IsKeyPressed(KeyboardKey.Escape);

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

            return false;
        }
    }

    /// <summary>Once per frame, before anything reads the devices.</summary>
    public void Frame(GameViewport frameView, float framePixelScale)
    {
        view = frameView;
        pixelScale = framePixelScale;
    }

    public void WriteTo(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach ((Key key, KeyboardKey device) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(device));
        }

        // Alt+Enter belongs to the window (fullscreen), so the game does not also see an Enter.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        input.SetKey(Key.Enter, EnterDown() && !alt);

        // The first gamepad's left stick steers exactly like the keys: it drives the virtual pointer, whose
        // own dead zone keeps a resting stick from creeping.
        float stick = Raylib.IsGamepadAvailable(Gamepad) ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        input.VirtualPointer.SetAxis(stick);

        Vector2 windowPixel = Raylib.GetMousePosition() * pixelScale;
        input.SetPointer(view.ToViewPixels(windowPixel), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    private static bool EnterDown() => Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
}
