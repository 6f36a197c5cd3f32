using Tidefinder.Engine;

namespace Tidefinder.Animation;

/// <summary>
/// A garbage-free repeating routine: every step calls <c>tick</c>, which does that step's work and
/// answers how many game seconds to wait before the next one (0 waits a frame), or a negative number to end.
/// </summary>
/// <remarks>The delegate is made once by the owner, so playing and running allocate nothing.</remarks>
public sealed class IntervalRoutine : Routine
{
    /// <summary>What <c>tick</c> returns to end the routine.</summary>
    public const float End = -1f;

    private readonly Func<float> tick;

    public IntervalRoutine(Func<float> tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        this.tick = tick;
    }

    protected override void Rewind(Component owner)
    {
    }

    protected override bool Step(out Wait wait)
    {
        float seconds = tick();
        wait = Wait.Seconds(seconds);
        return seconds >= 0f;
    }
}
