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

    private readonly AudioSource audioSource;
    private SoundEffect? soundEffect;

    /// <param name="audioSource">The source this player drives, on the same object.</param>
    public SoundPlayer(AudioSource audioSource)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        this.audioSource = audioSource;
    }

    public AudioSource AudioSource => audioSource;

    public SoundEffect? SoundEffect => soundEffect;

    public void Setup(SoundEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        soundEffect = effect;
        effect.OnPlay += PlaySound;
        effect.OnStop += StopSound;
        audioSource.Clip = effect.Clip;
        audioSource.Volume = effect.Volume;
        audioSource.Loop = effect.Loop;
        SceneObject.Name = NamePrefix + effect.Name + NameSuffix;
    }

    public void PlaySound()
    {
        // Not yet set up: nothing to voice.
        if (soundEffect is null)
        {
            return;
        }

        if (soundEffect.Delay > 0f)
        {
            audioSource.PlayDelayed(soundEffect.Delay);
        }
        else
        {
            audioSource.Play();
        }
    }

    public void StopSound() => audioSource.Stop();

    protected override void OnDestroy()
    {
        if (soundEffect is null)
        {
            return;
        }

        soundEffect.OnPlay -= PlaySound;
        soundEffect.OnStop -= StopSound;
    }
}
