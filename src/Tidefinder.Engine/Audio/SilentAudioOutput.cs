namespace Tidefinder.Engine.Audio;

/// <summary>An output that plays nothing and reports nothing playing: for runs with no sound device.</summary>
public sealed class SilentAudioOutput : AudioOutput
{
    protected override AudioVoice CreateVoiceCore(AudioClip clip) => new SilentVoice(clip);

    protected override void ApplyMasterVolume(float volume)
    {
    }

    private sealed class SilentVoice(AudioClip clip) : AudioVoice(clip)
    {
        protected override bool IsPlayingCore => false;

        protected override void PlayCore()
        {
        }

        protected override void StopCore()
        {
        }

        protected override void ApplyVolume(float volume)
        {
        }
    }
}
