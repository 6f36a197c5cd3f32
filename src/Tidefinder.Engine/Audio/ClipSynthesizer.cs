namespace Tidefinder.Engine.Audio;

/// <summary>
/// Turns sound parameters into a clip: 16-bit mono at 44.1 kHz, levelled by its volume field and never
/// clipping. Deterministic: the same parameters (seed included) always give the same samples.
/// </summary>
public static class ClipSynthesizer
{
    public const int SampleRate = 44100;

    /// <summary>No sample of a synthesised clip exceeds this share of full scale.</summary>
    public const float Ceiling = Loudness.Ceiling;

    public static AudioClip Synthesize(string name, SoundParameters parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        float[] signal = parameters.Mode == SoundMode.Surf
            ? SurfGenerator.Render(parameters, SampleRate)
            : ToneGenerator.Render(parameters, SampleRate);
        short[] pcm = Loudness.ToPcm(signal, parameters.Volume, SampleRate);
        return new AudioClip(name, pcm, SampleRate, parameters.IsLoop);
    }
}
