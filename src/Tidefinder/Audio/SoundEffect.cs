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
    private readonly AudioClip clip;
    private readonly bool loop;
    private readonly float delay;
    private readonly float volume;

    public SoundEffect(string name, AudioClip clip, bool loop = false, float delay = 0f, float volume = 1f)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        this.clip = clip;
        this.loop = loop;
        this.delay = delay;
        this.volume = volume;
    }

    public event Action? OnPlay;

    public event Action? OnStop;

    public AudioClip Clip => clip;

    public bool Loop => loop;

    /// <summary>Seconds between <see cref="Play"/> and the sound starting; 0 or less starts it at once.</summary>
    public float Delay => delay;

    public float Volume => volume;

    public void Play() => OnPlay?.Invoke();

    public void Stop() => OnStop?.Invoke();
}
