namespace Tidefinder.Engine.Input;

/// <summary>The keys the game listens to; the host maps its own key codes onto these.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Left,
    Right,
    A,
    D,
    F11,
    Up,
    Down,
    Tab,
    Shift,

    // The first gamepad's buttons, named by their place on the pad so any make maps onto them.
    GamepadA,
    GamepadB,
    GamepadStart,
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,
}
