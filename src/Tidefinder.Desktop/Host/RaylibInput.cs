using System.Numerics;
using Raylib_cs;
using Tidefinder.Engine.Input;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Copies raylib's keyboard and mouse into the engine's input once per frame. The pointer is reported
/// in the game view's pixels, so the game never learns about the window, its bars or its pixel scale.
/// </summary>
internal static class RaylibInput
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

    public static void Read(InputState input, GameViewport view, float pixelScale)
    {
        foreach ((Key key, KeyboardKey device) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(device));
        }

        // Alt+Enter belongs to the window (fullscreen), so the game does not also see an Enter.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
        input.SetKey(Key.Enter, enter && !alt);

        // The first gamepad's left stick steers exactly like the keys: it drives the virtual pointer, whose
        // own dead zone keeps a resting stick from creeping.
        float stick = Raylib.IsGamepadAvailable(Gamepad) ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        input.VirtualPointer.SetAxis(stick);

        Vector2 windowPixel = Raylib.GetMousePosition() * pixelScale;
        input.SetPointer(view.ToViewPixels(windowPixel), Raylib.IsMouseButtonDown(MouseButton.Left));
    }
}
