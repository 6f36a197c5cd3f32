namespace Tidefinder.Engine.Audio;

/// <summary>
/// Sets a rendered clip's level from its volume field and turns it into 16-bit samples that never clip.
/// Loudness is the RMS of the loudest short window, so a short click and a long chime at the same volume
/// sound about as loud as each other, which a peak or whole-clip measure would not give.
/// </summary>
internal static class Loudness
{
    /// <summary>Window over which loudness is measured: about what the ear integrates for a blip.</summary>
    public const float WindowSeconds = 0.05f;

    /// <summary>The loudest window's RMS, as a share of full scale, of a clip at volume 1.</summary>
    public const float ReferenceRms = 0.3f;

    /// <summary>No sample is ever louder than this share of full scale.</summary>
    public const float Ceiling = 0.98f;

    // Below this the signal passes untouched; above it the limiter bends it smoothly towards the ceiling.
    // Only noisy, spiky sounds (explosions) reach it at all.
    private const float LimiterThreshold = 0.7f;

    private const float FullScale = short.MaxValue;

    private static readonly short MaxSample = (short)(Ceiling * FullScale);

    public static short[] ToPcm(ReadOnlySpan<float> signal, float volume, int sampleRate)
    {
        var pcm = new short[signal.Length];
        double loudest = LoudestWindowRms(signal, Math.Max(1, (int)(WindowSeconds * sampleRate)));
        if (loudest <= 1e-9 || volume <= 0f)
        {
            return pcm;
        }

        float gain = (float)(volume * ReferenceRms / loudest);
        for (int i = 0; i < signal.Length; i++)
        {
            float level = Limit(signal[i] * gain) * FullScale;
            pcm[i] = (short)Math.Clamp((int)MathF.Round(level), -MaxSample, MaxSample);
        }

        return pcm;
    }

    /// <summary>RMS of the loudest run of <paramref name="window"/> samples (of the whole signal when shorter).</summary>
    public static double LoudestWindowRms(ReadOnlySpan<float> signal, int window)
    {
        if (signal.IsEmpty)
        {
            return 0;
        }

        int length = Math.Min(window, signal.Length);
        double sum = 0;
        for (int i = 0; i < length; i++)
        {
            sum += signal[i] * (double)signal[i];
        }

        double best = sum;
        for (int i = length; i < signal.Length; i++)
        {
            sum += (signal[i] * (double)signal[i]) - (signal[i - length] * (double)signal[i - length]);
            best = Math.Max(best, sum);
        }

        return Math.Sqrt(Math.Max(0, best) / length);
    }

    private static float Limit(float x)
    {
        float magnitude = MathF.Abs(x);
        if (magnitude <= LimiterThreshold)
        {
            return x;
        }

        const float Room = Ceiling - LimiterThreshold;
        float bent = LimiterThreshold + (Room * MathF.Tanh((magnitude - LimiterThreshold) / Room));
        return MathF.CopySign(bent, x);
    }
}
