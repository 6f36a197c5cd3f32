namespace Tidefinder.Engine.Audio;

/// <summary>
/// An output that plays nothing but remembers everything it was told, for tests and headless runs.
/// Given the scene's clock, its voices also act out being busy: a one-shot voice counts as playing for its
/// clip's length of game time after each start, a looping one until it is stopped.
/// </summary>
public sealed class RecordingAudioOutput : AudioOutput
{
    private readonly Time? clock;
    private readonly List<AudioEvent> _events = [];
    private readonly List<RecordingVoice> made = [];

    /// <summary>Without a clock, a started voice plays until it is stopped.</summary>
    public RecordingAudioOutput(Time? clock = null) => this.clock = clock;

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Every voice ever made, disposed ones included.</summary>
    public IReadOnlyList<RecordingVoice> AllVoices => made;

    /// <summary>Game time as the clock gives it; 0 without one.</summary>
    public float Now => clock?.TimeSinceStart ?? 0f;

    internal bool HasClock => clock is not null;

    /// <summary>The voices made for clips of that name, in the order they were made.</summary>
    public IReadOnlyList<RecordingVoice> VoicesFor(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        return made.FindAll(voice => voice.Clip.Name == clipName);
    }

    /// <summary>Whether a voice would be heard now: playing, with both its own and the master volume above 0.</summary>
    public bool IsAudible(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        return voice.IsPlaying && voice.Volume > 0f && MasterVolume > 0f;
    }

    internal void Record(AudioEventKind kind, string? clip, float value) => _events.Add(new AudioEvent(Now, kind, clip, value));

    protected override AudioVoice CreateVoiceCore(AudioClip clip)
    {
        var voice = new RecordingVoice(clip, this);
        made.Add(voice);
        return voice;
    }

    protected override void ApplyMasterVolume(float volume) => Record(AudioEventKind.MasterVolume, null, volume);
}
