namespace Tidefinder.Engine.Audio;

/// <summary>A voice of a <see cref="RecordingAudioOutput"/>: counts its starts and stops and when it last started.</summary>
public sealed class RecordingVoice : AudioVoice
{
    private readonly RecordingAudioOutput output;
    private bool started;
    private bool loopingNow;

    internal RecordingVoice(AudioClip clip, RecordingAudioOutput output)
        : base(clip) => this.output = output;

    public int PlayCount { get; private set; }

    public int StopCount { get; private set; }

    /// <summary>Game time of the latest start; null before the first.</summary>
    public float? StartedAt { get; private set; }

    protected override bool IsPlayingCore
    {
        get
        {
            if (!started)
            {
                return false;
            }

            return loopingNow || !output.HasClock || output.Now - StartedAt!.Value < Clip.Length;
        }
    }

    protected override void PlayCore()
    {
        started = true;
        loopingNow = Loop;
        StartedAt = output.Now;
        PlayCount++;
        output.Record(AudioEventKind.Play, Clip.Name, Volume);
    }

    protected override void StopCore()
    {
        // Disposing stops a voice too; only a stop of a started voice is worth a record.
        if (!started)
        {
            return;
        }

        started = false;
        StopCount++;
        output.Record(AudioEventKind.Stop, Clip.Name, Volume);
    }

    protected override void ApplyVolume(float volume) => output.Record(AudioEventKind.VoiceVolume, Clip.Name, volume);
}
