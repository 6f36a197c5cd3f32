using Tidefinder.Engine;

namespace Tidefinder.Audio;

/// <summary>
/// Plays a sound each time its object is enabled, and again every <see cref="ReplayTime"/> seconds while
/// it stays active. Disabling stops the sound; the replay task ends with the object's deactivation.
/// </summary>
public sealed class SoundEffectController : Component
{
    private SoundEffect? sound;
    private float replayTime;
    private FrameTask? replayTask;

    public SoundEffect? Sound
    {
        get => sound;
        set => sound = value;
    }

    /// <summary>Seconds between plays; 0 or less plays once per enabling. Read again before every wait.</summary>
    public float ReplayTime
    {
        get => replayTime;
        set => replayTime = value;
    }

    protected override void OnEnable()
    {
        sound?.Play();

        // Disabling the component alone leaves its replay task running (only the object's deactivation
        // ends it); without this, every re-enabling would add another task and the sound would repeat
        // at twice, three times the interval.
        if (replayTask is { IsRunning: true })
        {
            StopTask(replayTask);
        }

        replayTask = StartTask(Replay());
    }

    protected override void OnDisable() => sound?.Stop();

    private IEnumerator<Wait> Replay()
    {
        while (replayTime > 0f)
        {
            yield return Wait.Seconds(replayTime);
            sound?.Play();
        }
    }
}
