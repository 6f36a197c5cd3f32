using Tidefinder.Animation;
using Tidefinder.Engine;

namespace Tidefinder.Audio;

/// <summary>
/// Plays a sound each time its object is enabled, and again every <see cref="ReplayTime"/> seconds while
/// it stays active. Disabling stops the sound; the replay task ends with the object's deactivation.
/// </summary>
public sealed class SoundEffectController : Component
{
    private readonly IntervalRoutine replay;
    private readonly SoundEffect sound;
    private bool replayWaited;

    public SoundEffectController(SoundEffect sound, float replayTime)
    {
        ArgumentNullException.ThrowIfNull(sound);
        this.sound = sound;
        ReplayTime = replayTime;
        replay = new IntervalRoutine(ReplayTick);
    }

    /// <summary>Seconds between plays; 0 or less plays once per enabling. Read again before every wait.</summary>
    public float ReplayTime { get; set; }

    protected override void OnEnable()
    {
        sound.Play();

        // Disabling the component alone leaves its replay task running (only the object's deactivation
        // ends it); playing the routine again stops that run, so a re-enabling never adds a second task
        // and the sound never repeats at twice, three times the interval.
        replayWaited = false;
        replay.Play(this);
    }

    protected override void OnDisable() => sound.Stop();

    /// <summary>Waits first, plays after each wait, and ends as soon as the replay time is 0 or less.</summary>
    private float ReplayTick()
    {
        if (replayWaited)
        {
            sound.Play();
        }

        replayWaited = true;
        return ReplayTime > 0f ? ReplayTime : IntervalRoutine.End;
    }
}
