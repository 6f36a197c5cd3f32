using System.Numerics;
using Tidefinder.Engine.Input;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// The player's devices as one frame found them. The session decides who hears them: the game (written
/// into its input), an overlay over the window (read here), or nobody while the window is in the background.
/// The window's version reads raylib; a test's is set by hand.
/// </summary>
internal interface IPlayerInput
{
    /// <summary>The pointer in the window's drawing units, the space an overlay over the whole window uses.</summary>
    Vector2 WindowPointer { get; }

    /// <summary>The primary button came up this frame: a click lands where <see cref="WindowPointer"/> is.</summary>
    bool Clicked { get; }

    /// <summary>The back key (Esc) went down this frame.</summary>
    bool BackPressed { get; }

    /// <summary>The primary button or a key the game reads is down.</summary>
    bool AnyHeld { get; }

    /// <summary>Hands the devices' state to the game, in the game view's pixels.</summary>
    void WriteTo(InputState input);
}
