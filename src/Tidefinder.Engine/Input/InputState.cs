using System.Numerics;

namespace Tidefinder.Engine.Input;

/// <summary>
/// Keys and the primary pointer as the game sees them. The host (or a test) writes the device state
/// before each frame; the scene then latches the edges once per frame, so "went down" stays true for
/// exactly the one frame after it happened, even for a press released again before that frame ran.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyPressedSinceFrame = new bool[KeyCount];
    private readonly bool[] keyPressedThisFrame = new bool[KeyCount];
    private int pointerPressesSinceFrame;
    private int pointerReleasesSinceFrame;

    public InputState() => VirtualPointer = new VirtualPointer(this);

    /// <summary>The keyboard's and gamepad's stand-in for a drag; readers advance it each frame.</summary>
    public VirtualPointer VirtualPointer { get; }

    /// <summary>Pixels of the game view, as the host last reported them.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down since the previous frame.</summary>
    public bool PointerPressed => PointerPresses > 0;

    /// <summary>The pointer went up since the previous frame.</summary>
    public bool PointerReleased => PointerReleases > 0;

    /// <summary>
    /// How often the pointer went down since the previous frame. Presses and releases alternate, so with
    /// <see cref="PointerReleases"/> and <see cref="PointerHeld"/> this tells a quick tap from a hold.
    /// </summary>
    public int PointerPresses { get; private set; }

    public int PointerReleases { get; private set; }

    /// <summary>Ignores keys it does not know, so a host with a newer key list cannot break it.</summary>
    public void SetKey(Key key, bool down)
    {
        int index = (int)key;
        if ((uint)index >= (uint)KeyCount)
        {
            return;
        }

        if (down && !keyDown[index])
        {
            keyPressedSinceFrame[index] = true;
        }

        keyDown[index] = down;
    }

    public bool IsKeyDown(Key key) => (uint)key < (uint)KeyCount && keyDown[(int)key];

    /// <summary>The key went down since the previous frame.</summary>
    public bool WasKeyPressed(Key key) => (uint)key < (uint)KeyCount && keyPressedThisFrame[(int)key];

    /// <summary>
    /// The pointer's state. A host that sees every change of the button reports each in turn, so a press
    /// and release between two frames (a touchpad's tap) still reaches the game as a tap.
    /// </summary>
    public void SetPointer(Vector2 positionPixels, bool held)
    {
        PointerPosition = positionPixels;
        if (held && !PointerHeld)
        {
            pointerPressesSinceFrame++;
        }
        else if (!held && PointerHeld)
        {
            pointerReleasesSinceFrame++;
        }

        PointerHeld = held;
    }

    /// <summary>Called by the scene at the start of each frame: the edges seen since the last call become this frame's.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            keyPressedThisFrame[i] = keyPressedSinceFrame[i];
            keyPressedSinceFrame[i] = false;
        }

        PointerPresses = pointerPressesSinceFrame;
        PointerReleases = pointerReleasesSinceFrame;
        pointerPressesSinceFrame = 0;
        pointerReleasesSinceFrame = 0;
    }
}
