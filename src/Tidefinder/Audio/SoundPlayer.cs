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

    private AudioSource? audioSource;
    private SoundEffect? soundEffect;

    /// <summary>The source this player drives; set where the player's object is built.</summary>
    public AudioSource? AudioSource
    {
        get => audioSource;
        set => audioSource = value;
    }

    public SoundEffect? SoundEffect => soundEffect;

    public void Setup(SoundEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        AudioSource source = audioSource ?? throw new InvalidOperationException(
            $"The sound player on '{SceneObject.Name}' has no audio source to play '{effect.Name}' through.");

        soundEffect = effect;
        effect.OnPlay += PlaySound;
        effect.OnStop += StopSound;
        source.Clip = effect.Clip;
        source.Volume = effect.Volume;
        source.Loop = effect.Loop;
        SceneObject.Name = NamePrefix + effect.Name + NameSuffix;
    }

    public void PlaySound()
    {
        if (soundEffect is null || audioSource is null)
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

    public void StopSound() => audioSource?.Stop();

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
