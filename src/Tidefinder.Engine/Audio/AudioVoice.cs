namespace Tidefinder.Engine.Audio;

/// <summary>
/// One playing slot for one clip. Playing a voice that is already playing starts its clip over, so a
/// voice never overlaps itself. A disposed voice ignores every call and reports not playing.
/// </summary>
public abstract class AudioVoice : IDisposable
{
    private AudioOutput? owner;
    private float _volume = 1f;

    protected AudioVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Clip = clip;
    }

    public AudioClip Clip { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>This voice's own volume, 0 to 1, under the output's master volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float volume = AudioLevel.Clamp(value);
            if (volume == this._volume)
            {
                return;
            }

            this._volume = volume;
            if (!IsDisposed)
            {
                ApplyVolume(volume);
            }
        }
    }

    /// <summary>Whether the clip starts over at its end until stopped; takes effect from the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    public bool IsPlaying => !IsDisposed && IsPlayingCore;

    protected abstract bool IsPlayingCore { get; }

    /// <summary>Starts the clip from its beginning, now.</summary>
    public void Play()
    {
        if (!IsDisposed)
        {
            PlayCore();
        }
    }

    public void Stop()
    {
        if (!IsDisposed)
        {
            StopCore();
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        StopCore();
        IsDisposed = true;
        owner?.Forget(this);
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    internal void Attach(AudioOutput output) => owner = output;

    protected abstract void PlayCore();

    protected abstract void StopCore();

    protected abstract void ApplyVolume(float volume);

    protected virtual void Dispose(bool disposing)
    {
    }
}
