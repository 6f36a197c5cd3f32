namespace Tidefinder.Engine;

/// <summary>
/// The scene's clock. It moves only when the scene steps a frame, so a test decides exactly how much
/// game time passes; nothing here reads the wall clock.
/// </summary>
public sealed class Time
{
    /// <summary>The physics step length.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The longest frame the game ever sees: a stall (a breakpoint, a dragged window) never teleports a run.</summary>
    public const float MaxDeltaTime = 0.1f;

    // Summed in double: a float total drifts by a frame's worth within minutes, and waits compare against it.
    private double sinceStart;

    internal Time()
    {
    }

    /// <summary>Seconds covered by the current frame, already clamped.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since the scene's first frame, including the current one.</summary>
    public float TimeSinceStart => (float)sinceStart;

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    internal double PreciseTimeSinceStart => sinceStart;

    /// <summary>Clamps the frame's time into [0, <see cref="MaxDeltaTime"/>]; NaN counts as no time.</summary>
    internal static float Clamp(float frameSeconds) =>
        frameSeconds > 0f ? MathF.Min(frameSeconds, MaxDeltaTime) : 0f;

    internal void Advance(float frameSeconds)
    {
        DeltaTime = Clamp(frameSeconds);
        sinceStart += DeltaTime;
        FrameCount++;
    }
}
