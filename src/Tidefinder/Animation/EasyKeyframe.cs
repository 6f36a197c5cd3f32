namespace Tidefinder.Animation;

/// <summary>
/// One segment of an animation: ease to <see cref="ToValue"/> over <see cref="Duration"/> seconds.
/// A reference object on purpose: the calculator that holds it writes its <see cref="Index"/>.
/// </summary>
public sealed class EasyKeyframe
{
    public EasyKeyframe(EasingMode mode, float toValue, float duration)
    {
        // A segment of no length has no curve to follow; an endless one would never let the chain finish.
        if (!float.IsFinite(duration) || duration <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A keyframe lasts a finite time greater than 0.");
        }

        Mode = mode;
        ToValue = toValue;
        Duration = duration;
    }

    public EasingMode Mode { get; }

    /// <summary>Position in the list of the calculator that holds it; 0 until it is added.</summary>
    public int Index { get; internal set; }

    public float ToValue { get; }

    /// <summary>Seconds, greater than 0.</summary>
    public float Duration { get; }
}
