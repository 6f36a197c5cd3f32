using Tidefinder.Engine;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Audio;

/// <summary>
/// One distinct sound of the game. Code that wants it heard raises <see cref="OnPlay"/> or
/// <see cref="OnStop"/> and never touches audio itself; the audio controller's player for this effect
/// does the rest. Unheard when nothing listens.
/// </summary>
public sealed class SoundEffect : SharedAsset
{
    private readonly AudioClip _clip;
    private readonly bool _loop;
    private readonly float _delay;
    private readonly float _volume;

    public SoundEffect(string name, AudioClip clip, bool loop = false, float delay = 0f, float volume = 1f)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        this._clip = clip;
        this._loop = loop;
        this._delay = delay;
        this._volume = volume;
    }

    public event Action? OnPlay;

    public event Action? OnStop;

    public AudioClip Clip => _clip;

    public bool Loop => _loop;

    /// <summary>Seconds between <see cref="Play"/> and the sound starting; 0 or less starts it at once.</summary>
    public float Delay => _delay;

    public float Volume => _volume;

    public void Play() => OnPlay?.Invoke();

    public void Stop() => OnStop?.Invoke();
}
