namespace Tidefinder.Animation;

/// <summary>
/// One segment of an animation: ease to <see cref="ToValue"/> over <see cref="Duration"/> seconds.
/// A reference object on purpose: the calculator that holds it writes its <see cref="Index"/>.
/// </summary>
public sealed class EasyKeyframe
{
    public EasyKeyframe(EasingMode mode, float toValue, float duration) => Assign(mode, toValue, duration);

    public EasingMode Mode { get; private set; }

    /// <summary>Position in the list of the calculator that holds it; 0 until it is added.</summary>
    public int Index { get; internal set; }

    public float ToValue { get; private set; }

    /// <summary>Seconds, greater than 0.</summary>
    public float Duration { get; private set; }

    /// <summary>
    /// Refills a keyframe that only its calculator can see (one it made itself), so a reused animation
    /// builds its segments without allocating.
    /// </summary>
    internal void Assign(EasingMode mode, float toValue, float duration)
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
}
