namespace Tidefinder.Engine.Audio;

/// <summary>
/// Sums every voice into one mono signal, the way the sound card hears it: voices that fade rather than
/// cut, a master volume that glides, and a limiter over the sum so sounds that stack never clip. The
/// desktop backend hands the mix to the device; tests render the very same mix into a buffer.
/// </summary>
/// <remarks>
/// <see cref="Render"/> is called from the device's thread, everything else from the game's; they share
/// <see cref="Gate"/>. Rendering allocates nothing: the fade curve and the limiter's buffers are made here,
/// and the voice list keeps room for every voice the game makes.
/// </remarks>
public sealed class Mixer
{
    /// <summary>How long a stop, a restart's cut or a volume change takes to glide: short enough not to blur a tap.</summary>
    public const float FadeSeconds = 0.005f;

    /// <summary>No sample of the mix is louder than this share of full scale.</summary>
    public const float Ceiling = 0.95f;

    private const int ExpectedVoices = 64;

    private readonly List<MixerVoice> voices = new(ExpectedVoices);
    private readonly float[] fade;
    private readonly float glide;
    private readonly PeakLimiter limiter;
    private float masterGain = 1f;
    private float masterTarget = 1f;

    public Mixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        int fadeFrames = Math.Max(1, (int)MathF.Round(FadeSeconds * sampleRate));
        fade = FadeCurve(fadeFrames);
        glide = 1f / fadeFrames;
        limiter = new PeakLimiter(sampleRate, Ceiling);
    }

    public int SampleRate { get; }

    /// <summary>How many frames the mix lags behind the voices (the limiter's lookahead).</summary>
    public int Latency => limiter.Latency;

    /// <summary>Samples in a stop's fade-out: a restart begins this long after it was asked for.</summary>
    public int FadeFrames => fade.Length;

    /// <summary>0 to 1; glides there over <see cref="FadeSeconds"/>. At 0 the mix is exact silence.</summary>
    public float MasterVolume
    {
        get
        {
            lock (Gate)
            {
                return masterTarget;
            }
        }

        set
        {
            float volume = AudioLevel.Clamp(value);
            lock (Gate)
            {
                masterTarget = volume;
            }
        }
    }

    internal Lock Gate { get; } = new();

    /// <summary>Voices the mixer still holds, counting those fading out after their owner let them go.</summary>
    internal int VoiceCount
    {
        get
        {
            lock (Gate)
            {
                return voices.Count;
            }
        }
    }

    public MixerVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new MixerVoice(clip, this);
        lock (Gate)
        {
            voices.Add(voice);
        }

        return voice;
    }

    /// <summary>Writes the next <c>frames.Length</c> samples of the mix, from -1 to 1.</summary>
    public void Render(Span<float> frames)
    {
        lock (Gate)
        {
            frames.Clear();
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                MixerVoice voice = voices[i];
                voice.MixInto(frames, fade, glide);
                if (voice.IsFinished)
                {
                    voices.RemoveAt(i);
                }
            }

            ApplyMaster(frames);
            limiter.Process(frames);
        }
    }

    // A raised-cosine fall from just under 1 to just over 0: it leaves the level without a kink and reaches
    // silence without one, so even a low hum shows no step larger than its own.
    private static float[] FadeCurve(int frames)
    {
        var curve = new float[frames];
        for (int k = 0; k < frames; k++)
        {
            curve[k] = 0.5f * (1f + MathF.Cos(MathF.PI * (k + 1) / (frames + 1)));
        }

        return curve;
    }

    private void ApplyMaster(Span<float> frames)
    {
        if (masterGain == masterTarget)
        {
            if (masterGain != 1f)
            {
                for (int i = 0; i < frames.Length; i++)
                {
                    frames[i] *= masterGain;
                }
            }

            return;
        }

        for (int i = 0; i < frames.Length; i++)
        {
            masterGain = AudioLevel.Glide(masterGain, masterTarget, glide);
            frames[i] *= masterGain;
        }
    }
}
