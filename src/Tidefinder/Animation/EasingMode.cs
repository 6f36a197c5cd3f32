namespace Tidefinder.Animation;

/// <summary>The curve of one keyframe segment. Every curve but <see cref="Linear"/> is cubic.</summary>
public enum EasingMode
{
    Linear = 0,

    /// <summary>Slow start: grows as the cube of the time fraction.</summary>
    EaseIn = 1,

    /// <summary>Slow end.</summary>
    EaseOut = 2,

    /// <summary>Slow start and end, symmetric about half the segment's duration.</summary>
    EaseInOut = 3,
}
