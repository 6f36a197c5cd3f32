namespace Tidefinder.Engine.Audio;

/// <summary>
/// The device the scene's sounds go to, as the engine sees it: voices made from clips, and one master
/// volume over all of them. The desktop backend implements it over the sound card; tests and headless
/// runs use <see cref="RecordingAudioOutput"/> or <see cref="SilentAudioOutput"/>.
/// </summary>
/// <remarks>
/// The output owns its voices: disposing it disposes every voice it made, after which voices ignore
/// every call. Everything here runs on the main thread.
/// </remarks>
public abstract class AudioOutput : IDisposable
{
    private readonly List<AudioVoice> _voices = [];
    private float _masterVolume = 1f;
    private bool disposed;

    /// <summary>Volume of everything, 0 (muted) to 1. Muting leaves voices playing; they are just not heard.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            float volume = AudioLevel.Clamp(value);
            if (volume == _masterVolume)
            {
                return;
            }

            _masterVolume = volume;
            if (!disposed)
            {
                ApplyMasterVolume(volume);
            }
        }
    }

    public bool IsDisposed => disposed;

    /// <summary>Voices made and not yet disposed, in the order they were made.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>A new voice for <paramref name="clip"/>: stopped, at volume 1, not looping.</summary>
    public AudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(disposed, this);
        AudioVoice voice = CreateVoiceCore(clip);
        voice.Attach(this);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Once a frame: lets a backend feed its streams. Headless outputs have nothing to do.</summary>
    public virtual void Update()
    {
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Voices go first, from the back, so a backend can release each before its device goes.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            _voices[i].Dispose();
        }

        disposed = true;
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    internal void Forget(AudioVoice voice) => _voices.Remove(voice);

    protected abstract AudioVoice CreateVoiceCore(AudioClip clip);

    protected abstract void ApplyMasterVolume(float volume);

    protected virtual void Dispose(bool disposing)
    {
    }
}
