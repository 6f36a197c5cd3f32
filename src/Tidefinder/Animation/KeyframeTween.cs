using Tidefinder.Engine;

namespace Tidefinder.Animation;

/// <summary>
/// A keyframe animation made once per animated element and played on every event: the same steps as
/// <see cref="KeyframeAnimation.Run"/> (first value one frame in, <c>finish</c> the frame after the end),
/// without a new iterator, calculator or keyframe per play.
/// </summary>
/// <remarks>
/// Build the chain with <see cref="Begin"/> and <see cref="Then"/>, once if it never changes or before
/// each play if it does; <see cref="Begin"/> stops a run in progress first, so a chain is never rebuilt
/// under a running task. A <see cref="Delay"/> holds the first step back by that much game time, and
/// <see cref="OnBegin"/> runs right before the first value is applied.
/// </remarks>
public sealed class KeyframeTween : Routine
{
    /// <summary>Enough for the game's longest chain, a pop that overshoots and settles.</summary>
    public const int DefaultSegments = 4;

    private readonly EasyKeyframeCalculator calculator = new(0f);
    private readonly Action<float> apply;
    private readonly Action finish;
    private Time? time;
    private float elapsed;
    private bool delaying;
    private bool begun;
    private bool done;

    /// <param name="segments">How many segments the longest chain holds; room for them is made now.</param>
    public KeyframeTween(Action<float> apply, Action finish, int segments = DefaultSegments)
    {
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(finish);
        this.apply = apply;
        this.finish = finish;
        calculator.Reserve(segments);
    }

    /// <summary>Game seconds between <see cref="Routine.Play"/> and the first step; 0 or less steps at once.</summary>
    public float Delay { get; set; }

    /// <summary>Called once per play, before the first value; a cached delegate keeps plays garbage-free.</summary>
    public Action? OnBegin { get; set; }

    /// <summary>Stops any run in progress and clears the chain; its first segment starts from <paramref name="startValue"/>.</summary>
    public KeyframeTween Begin(float startValue)
    {
        Stop();
        calculator.Reset(startValue);
        return this;
    }

    public KeyframeTween Then(EasingMode mode, float toValue, float duration)
    {
        calculator.AddKeyframe(mode, toValue, duration);
        return this;
    }

    protected override void Rewind(Component owner)
    {
        if (calculator.KeyframeCount == 0)
        {
            throw new InvalidOperationException("Add a keyframe before playing the animation.");
        }

        time = owner.Time;
        calculator.Rewind();
        elapsed = 0f;
        delaying = Delay > 0f;
        begun = false;
        done = false;
    }

    protected override bool Step(out Wait wait)
    {
        wait = Wait.NextFrame;
        if (done)
        {
            return false;
        }

        if (delaying)
        {
            delaying = false;
            wait = Wait.Seconds(Delay);
            return true;
        }

        if (!begun)
        {
            begun = true;
            OnBegin?.Invoke();
        }

        if (!calculator.Finished)
        {
            elapsed += time!.DeltaTime;
            apply(calculator.ValueAtTime(elapsed));
            return true;
        }

        // Set before the call: finish may play this very tween again.
        done = true;
        finish();
        return false;
    }
}
