using System.Numerics;
using Tidefinder.Desktop.Host;
using Tidefinder.Engine.Input;

namespace Tidefinder.Desktop.Tests.Ads;

/// <summary>
/// A player's hands set by the test. What the game is handed is the same pointer in its view's pixels
/// and the keys held; it counts the frames it was asked for, so a test can tell whether the game heard
/// anything at all.
/// </summary>
internal sealed class ScriptedPlayerInput : IPlayerInput
{
    public Vector2 ViewPointer { get; set; }

    public bool PointerHeld { get; set; }

    public bool EscapeHeld { get; set; }

    /// <summary>Quick taps to hand over with the next frame, each a press and release between two frames.</summary>
    public int TapsPending { get; set; }

    public Vector2 WindowPointer { get; set; }

    public bool Clicked { get; set; }

    public bool BackPressed { get; set; }

    public bool AnyHeld => PointerHeld || EscapeHeld;

    public int FramesWritten { get; private set; }

    public void WriteTo(InputState input)
    {
        input.SetKey(Key.Escape, EscapeHeld);
        for (; TapsPending > 0; TapsPending--)
        {
            input.SetPointer(ViewPointer, !PointerHeld);
            input.SetPointer(ViewPointer, PointerHeld);
        }

        input.SetPointer(ViewPointer, PointerHeld);
        FramesWritten++;
    }
}
