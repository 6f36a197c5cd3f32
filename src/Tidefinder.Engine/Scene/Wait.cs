namespace Tidefinder.Engine;

/// <summary>
/// What a frame task yields. A value type, so a routine's <c>Current</c> never boxes;
/// <c>default</c> is the same as <see cref="NextFrame"/>.
/// </summary>
public readonly struct Wait : IEquatable<Wait>
{
    private Wait(WaitKind kind, float seconds, FrameTask task)
    {
        Kind = kind;
        Duration = seconds;
        Task = task;
    }

    /// <summary>Resume in the next frame's task pass.</summary>
    public static Wait NextFrame => default;

    /// <summary>
    /// Resume at the end of this frame, once the render list is filled. The host draws the list only after
    /// the step returns, so what changes here shows in the next frame's list, not this one's.
    /// </summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, default);

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    internal FrameTask Task { get; }

    /// <summary>Resume once this much game time has passed; zero or less resumes next frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, default);

    /// <summary>
    /// Resume once <paramref name="task"/> has ended, however it ended; at once if it already has (the
    /// default handle counts as ended).
    /// </summary>
    public static Wait For(FrameTask task) => new(WaitKind.Task, 0f, task);

    public bool Equals(Wait other) =>
        Kind == other.Kind && Duration.Equals(other.Duration) && Task == other.Task;

    public override bool Equals(object? obj) => obj is Wait other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Duration, Task);

    public static bool operator ==(Wait left, Wait right) => left.Equals(right);

    public static bool operator !=(Wait left, Wait right) => !left.Equals(right);

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"Seconds({Duration})",
        WaitKind.EndOfFrame => "EndOfFrame",
        WaitKind.Task => "For(task)",
        _ => "NextFrame",
    };
}
