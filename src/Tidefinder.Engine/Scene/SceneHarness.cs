namespace Tidefinder.Engine;

/// <summary>
/// A scene stepped headless with a fixed frame time, for tests and tools. Seeded with 0 unless given a
/// random source, so a run replays exactly.
/// </summary>
public sealed class SceneHarness
{
    // Frame counts are rounded up from a float division; this keeps 1 s at 1/60 s from becoming 61 frames.
    private const double FrameRounding = 1e-4;

    private float _frameSeconds;

    public SceneHarness(float frameSeconds = 1f / 60f, IRandom? random = null)
    {
        FrameSeconds = frameSeconds;
        Scene = new Scene(random ?? new SeededRandom(0));
    }

    public Scene Scene { get; }

    /// <summary>In (0, <see cref="Time.MaxDeltaTime"/>]: a longer frame would be clamped and the harness's count of time would drift from the scene's.</summary>
    public float FrameSeconds
    {
        get => _frameSeconds;
        set
        {
            if (!(value > 0f && value <= Time.MaxDeltaTime))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A frame lasts more than 0 and at most {Time.MaxDeltaTime} s.");
            }

            _frameSeconds = value;
        }
    }

    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(_frameSeconds);
        }
    }

    /// <summary>Steps the fewest whole frames whose time covers <paramref name="seconds"/>; none for zero or less.</summary>
    public void StepSeconds(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }

        Step((int)Math.Ceiling((seconds / (double)_frameSeconds) - FrameRounding));
    }
}
