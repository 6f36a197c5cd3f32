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
}
