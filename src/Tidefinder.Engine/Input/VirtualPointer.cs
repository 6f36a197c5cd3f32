namespace Tidefinder.Engine.Input;

/// <summary>
/// A pointer driven by the steering keys (A / D, ← / →) or by an analogue axis, so a player without a
/// drag steers through the very same law a finger does: while a key is held the pointer slides across
/// the view, a full sweep taking <see cref="SweepSeconds"/>.
/// </summary>
/// <remarks>
/// Steering laws count pointer movement, not where the pointer stands, and a finger that reaches the
/// edge of the screen can only lift and touch down again. The virtual pointer does the same: each hold
/// begins at the middle of the view, and when it has been pushed against an edge it lets go and touches
/// down at the middle again on the next advance. Holding a key therefore keeps steering for as long as it
/// is held, and the position never leaves [0, view width].
/// <para>
/// It advances when a reader asks (<see cref="Advance"/>), at most once per frame, so any number of
/// readers see one consistent state. A frame in which nobody advanced it breaks the hold: the next
/// advance touches down afresh rather than carrying a stale position across a pause.
/// </para>
/// </remarks>
public sealed class VirtualPointer
{
    /// <summary>Seconds for a held key to carry the pointer across the whole view.</summary>
    public const float SweepSeconds = 1f;

    /// <summary>An axis nearer to rest than this counts as untouched: worn sticks never sit at exactly 0.</summary>
    public const float AxisDeadZone = 0.2f;

    private readonly InputState input;
    private int lastFrame = -1;
    private bool pushedAgainstEdge;

    internal VirtualPointer(InputState input) => this.input = input;

    /// <summary>The host's analogue steering value in [-1, 1]; negative steers left.</summary>
    public float Axis { get; private set; }

    /// <summary>A steering key or the axis is in use.</summary>
    public bool Held { get; private set; }

    /// <summary>The pointer touched down in the latest advance: a new hold, or a fresh grab after an edge.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Horizontal position in game-view pixels, within [0, the view width of the latest advance].</summary>
    public float X { get; private set; }

    /// <summary>Values outside [-1, 1] are clamped; NaN counts as rest.</summary>
    public void SetAxis(float value) => Axis = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    /// <summary>Moves the pointer by the frame's time; a second call in the same frame changes nothing.</summary>
    public void Advance(Time time, int viewWidth)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (time.FrameCount == lastFrame)
        {
            return;
        }

        bool continuous = lastFrame >= 0 && time.FrameCount == lastFrame + 1;
        lastFrame = time.FrameCount;
        Pressed = false;

        float direction = Direction(out bool steering);
        if (!steering)
        {
            Held = false;
            pushedAgainstEdge = false;
            return;
        }

        float width = Math.Max(0, viewWidth);
        if (!Held || !continuous || pushedAgainstEdge)
        {
            // Touching down: no movement counts in this frame, exactly as with a finger.
            Held = true;
            Pressed = true;
            pushedAgainstEdge = false;
            X = width * 0.5f;
            return;
        }

        float moved = X + (direction * width * time.DeltaTime / SweepSeconds);
        X = Math.Clamp(moved, 0f, width);
        pushedAgainstEdge = (direction < 0f && X <= 0f) || (direction > 0f && X >= width);
    }

    private float Direction(out bool steering)
    {
        if (MathF.Abs(Axis) >= AxisDeadZone)
        {
            steering = true;
            return Axis;
        }

        bool right = input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right);
        bool left = input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left);
        steering = right || left;

        // Both at once hold the pointer still: the player is touching, not dragging.
        return (right ? 1f : 0f) - (left ? 1f : 0f);
    }
}
