using Tidefinder.State;

namespace Tidefinder.Animation;

/// <summary>
/// Evaluates one float along a chain of eased segments, given the time since the animation began.
/// <para>
/// Segments chain without gaps: each begins at the time and value at which the one before it ended.
/// Evaluation advances at most one segment per call, so a late caller catches up over the following
/// calls; every value is clamped to its segment's range, so no curve overshoots (an overshoot is built
/// from several keyframes, 0 → 1.2 → 1). Keyframes added after <see cref="Finished"/> are played on.
/// </para>
/// Callers add their keyframes, then evaluate with non-decreasing times. All arithmetic is 32-bit.
/// <para>
/// One calculator serves any number of plays: <see cref="Rewind"/> replays the same chain from its
/// start, <see cref="Reset"/> clears it for a new one. The keyframes that <see cref="AddKeyframe"/> makes are
/// kept and refilled after a reset, so a calculator that has been through its longest chain allocates nothing.
/// </para>
/// </summary>
public sealed class EasyKeyframeCalculator
{
    private const float Half = 0.5f;

    // Invariant: start, change, duration and easingMode describe currentKeyframe, and
    // endTime - beginTime is its duration.
    private readonly List<EasyKeyframe> keyframes = [];

    // Keyframes this calculator made itself; nobody else holds them, so a reset may refill them.
    private readonly List<EasyKeyframe> made = [];
    private int madeInUse;
    private float startValue;
    private EasyKeyframe? currentKeyframe;
    private float beginTime;
    private float endTime;
    private float start;
    private float change;
    private float duration;
    private EasingMode easingMode;

    public EasyKeyframeCalculator(float startValue)
    {
        this.startValue = startValue;
        start = startValue;
    }

    /// <summary>True once an evaluation reaches or passes the end of the last segment.</summary>
    public bool Finished { get; set; }

    public int KeyframeCount => keyframes.Count;

    public void AddKeyframe(EasingMode mode, float toValue, float duration)
    {
        EasyKeyframe keyframe;
        if (madeInUse < made.Count)
        {
            keyframe = made[madeInUse];
            keyframe.Assign(mode, toValue, duration);
        }
        else
        {
            keyframe = new EasyKeyframe(mode, toValue, duration);
            made.Add(keyframe);
        }

        madeInUse++;
        Add(keyframe);
    }

    /// <summary>
    /// Makes room for chains of up to <paramref name="count"/> segments now, so the first play of each
    /// of many pooled animations allocates nothing either.
    /// </summary>
    public void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        keyframes.Capacity = Math.Max(keyframes.Capacity, count);
        made.Capacity = Math.Max(made.Capacity, count);
        while (made.Count < count)
        {
            made.Add(new EasyKeyframe(EasingMode.Linear, 0f, 1f));
        }
    }

    /// <summary>Drops every keyframe; the next chain added starts from <paramref name="value"/>.</summary>
    public void Reset(float value)
    {
        keyframes.Clear();
        madeInUse = 0;
        startValue = value;
        Rewind();
    }

    /// <summary>Back to time 0 of the same chain, to be evaluated again from its start value.</summary>
    public void Rewind()
    {
        Finished = false;
        currentKeyframe = null;
        start = startValue;
        beginTime = 0f;
        endTime = 0f;
        if (keyframes.Count > 0)
        {
            SetCurrentKeyframe(keyframes[0]);
            endTime = duration;
        }
    }

    /// <summary>Appends the very objects given, in order; each one's index is overwritten.</summary>
    public void AddKeyframes(params EasyKeyframe[] keyframes)
    {
        ArgumentNullException.ThrowIfNull(keyframes);
        foreach (EasyKeyframe keyframe in keyframes)
        {
            ArgumentNullException.ThrowIfNull(keyframe, nameof(keyframes));
            Add(keyframe);
        }
    }

    /// <summary>The value <paramref name="time"/> seconds after the whole animation began.</summary>
    public float ValueAtTime(float time)
    {
        if (currentKeyframe is null)
        {
            throw new InvalidOperationException("Add a keyframe before evaluating the animation.");
        }

        if (time >= endTime)
        {
            Finished = currentKeyframe.Index >= keyframes.Count - 1;
            if (!Finished)
            {
                float previousEnd = endTime;
                SetCurrentKeyframe(keyframes[currentKeyframe.Index + 1]);
                beginTime = previousEnd;
                endTime = previousEnd + duration;
            }
        }

        float value = UnclampedValueAtTime(time - beginTime);
        float target = currentKeyframe.ToValue;
        return target > start ? Clamping.Clamp(value, start, target) : Clamping.Clamp(value, target, start);
    }

    private void Add(EasyKeyframe keyframe)
    {
        keyframe.Index = keyframes.Count;
        keyframes.Add(keyframe);
        if (keyframe.Index == 0)
        {
            SetCurrentKeyframe(keyframe);
            endTime = keyframe.Duration;
        }
    }

    private void SetCurrentKeyframe(EasyKeyframe keyframe)
    {
        // The first segment starts from the constructor's value, every later one from where the last ended.
        if (currentKeyframe is not null)
        {
            start = currentKeyframe.ToValue;
        }

        currentKeyframe = keyframe;
        change = keyframe.ToValue - start;
        duration = keyframe.Duration;
        easingMode = keyframe.Mode;
    }

    private float UnclampedValueAtTime(float localTime) => easingMode switch
    {
        EasingMode.EaseIn => CalculateForEaseIn(localTime),
        EasingMode.EaseOut => CalculateForEaseOut(localTime),
        EasingMode.EaseInOut => CalculateForEaseInOut(localTime),
        _ => CalculateForLinear(localTime),
    };

    private float CalculateForLinear(float t) => start + (change * (t / duration));

    private float CalculateForEaseIn(float t)
    {
        float u = t / duration;
        return start + (change * (u * u * u));
    }

    private float CalculateForEaseOut(float t)
    {
        float u = (t / duration) - 1f;
        return start + (change * ((u * u * u) + 1f));
    }

    private float CalculateForEaseInOut(float t)
    {
        // The halves meet at half the duration (u = 1), where both give start + change / 2.
        float u = t / (duration * Half);
        if (u < 1f)
        {
            return start + (change * Half * (u * u * u));
        }

        float w = u - 2f;
        return start + (change * Half * ((w * w * w) + 2f));
    }
}
