namespace Tidefinder.Engine.Audio;

/// <summary>
/// An output whose voices play into a <see cref="Mixer"/>. Whoever owns the device pulls the mix with
/// <see cref="Render"/>; a test pulls it the same way and hears exactly what the player would.
/// </summary>
public class MixingAudioOutput : AudioOutput
{
    public MixingAudioOutput(int sampleRate = ClipSynthesizer.SampleRate) => Mixer = new Mixer(sampleRate);

    public Mixer Mixer { get; }

    public int SampleRate => Mixer.SampleRate;

    /// <summary>The next <c>frames.Length</c> samples of everything playing, mono, from -1 to 1.</summary>
    public void Render(Span<float> frames) => Mixer.Render(frames);

    protected override AudioVoice CreateVoiceCore(AudioClip clip) => Mixer.CreateVoice(clip);

    protected override void ApplyMasterVolume(float volume) => Mixer.MasterVolume = volume;
}
