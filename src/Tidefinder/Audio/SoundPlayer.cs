using Tidefinder.Engine;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Audio;

/// <summary>
/// Voices exactly one <see cref="SoundEffect"/> through the audio source on its scene object. Bound once
/// by <see cref="Setup"/> and never rebound; the effect has one voice, so playing it again restarts it.
/// </summary>
public sealed class SoundPlayer : Component
{
    private const string NamePrefix = "Sound Player (";
    private const string NameSuffix = ")";

    private readonly AudioSource _audioSource;
    private SoundEffect? _soundEffect;

    /// <param name="audioSource">The source this player drives, on the same object.</param>
    public SoundPlayer(AudioSource audioSource)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        this._audioSource = audioSource;
    }

    public AudioSource AudioSource => _audioSource;

    public SoundEffect? SoundEffect => _soundEffect;

    public void Setup(SoundEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        _soundEffect = effect;
        effect.OnPlay += PlaySound;
        effect.OnStop += StopSound;
        _audioSource.Clip = effect.Clip;
        _audioSource.Volume = effect.Volume;
        _audioSource.Loop = effect.Loop;
        SceneObject.Name = NamePrefix + effect.Name + NameSuffix;
    }

    public void PlaySound()
    {
        // Not yet set up: nothing to voice.
        if (_soundEffect is null)
        {
            return;
        }

        if (_soundEffect.Delay > 0f)
        {
            _audioSource.PlayDelayed(_soundEffect.Delay);
        }
        else
        {
            _audioSource.Play();
        }
    }

    public void StopSound() => _audioSource.Stop();

    protected override void OnDestroy()
    {
        if (_soundEffect is null)
        {
            return;
        }

        _soundEffect.OnPlay -= PlaySound;
        _soundEffect.OnStop -= StopSound;
    }
}
