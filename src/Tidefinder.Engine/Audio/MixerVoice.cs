namespace Tidefinder.Engine.Audio;

/// <summary>
/// A voice of a <see cref="Mixer"/>: plays its clip into the mix from its first sample, and never jumps.
/// A stop fades the clip out over the mixer's fade; a play while it sounds fades the old play out the same
/// way and then starts the clip again from silence, so the one voice still never overlaps itself. Volume
/// changes glide over the same few milliseconds.
/// </summary>
/// <remarks>
/// The game thread calls play, stop and volume; the mixer's thread renders. Both hold the mixer's gate, so
/// a render sees each call whole. A voice that is fading out to stop already reports not playing: to
/// the game it stopped when it was told to. A disposed voice fades out too, and the mixer lets go of
/// it once it is silent.
/// </remarks>
public sealed class MixerVoice : AudioVoice
{
    private const float SampleScale = 1f / 32768f;

    private readonly Mixer mixer;

    // Clip frames per mix frame: exactly 1 when the clip's rate is the mix's, so samples pass unchanged.
    private readonly double step;

    private Phase phase;
    private bool restartAfterFade;
    private bool loopNext;
    private bool looping;
    private bool retired;
    private double position;
    private int fadeIndex;
    private float gain;
    private float targetGain = 1f;

    internal MixerVoice(AudioClip clip, Mixer mixer)
        : base(clip)
    {
        this.mixer = mixer;
        step = (double)clip.SampleRate / mixer.SampleRate;
    }

    private enum Phase
    {
        Idle,
        Playing,
        Fading,
    }

    protected override bool IsPlayingCore
    {
        get
        {
            lock (mixer.Gate)
            {
                return phase == Phase.Playing || restartAfterFade;
            }
        }
    }

    /// <summary>Silent, and released by its owner: the mixer may forget it.</summary>
    internal bool IsFinished => retired && phase == Phase.Idle;

    /// <summary>Adds this voice's next <c>mix.Length</c> samples into <paramref name="mix"/>.</summary>
    internal void MixInto(Span<float> mix, ReadOnlySpan<float> fade, float glide)
    {
        ReadOnlySpan<short> samples = Clip.Samples;
        for (int i = 0; i < mix.Length; i++)
        {
            float envelope = 1f;
            if (phase == Phase.Fading)
            {
                if (fadeIndex < fade.Length)
                {
                    envelope = fade[fadeIndex++];
                }
                else if (restartAfterFade)
                {
                    Begin();
                }
                else
                {
                    phase = Phase.Idle;
                }
            }

            if (phase == Phase.Idle)
            {
                return;
            }

            if (!TryRead(samples, out float sample))
            {
                // A one-shot ran out; a restart that was waiting for the fade need not wait any longer.
                if (!restartAfterFade)
                {
                    phase = Phase.Idle;
                    return;
                }

                Begin();
                envelope = 1f;
                TryRead(samples, out sample);
            }

            gain = AudioLevel.Glide(gain, targetGain, glide);
            mix[i] += sample * gain * envelope;
            position += step;
        }
    }

    protected override void PlayCore()
    {
        lock (mixer.Gate)
        {
            loopNext = Loop;
            if (phase == Phase.Idle)
            {
                Begin();
                return;
            }

            restartAfterFade = true;
            BeginFade();
        }
    }

    protected override void StopCore()
    {
        lock (mixer.Gate)
        {
            restartAfterFade = false;
            BeginFade();
        }
    }

    protected override void ApplyVolume(float volume)
    {
        lock (mixer.Gate)
        {
            targetGain = volume;
        }
    }

    protected override void Dispose(bool disposing)
    {
        lock (mixer.Gate)
        {
            retired = true;
        }
    }

    private void Begin()
    {
        phase = Phase.Playing;
        restartAfterFade = false;
        looping = loopNext;
        position = 0;
        gain = targetGain;
    }

    private void BeginFade()
    {
        // A fade already under way carries on from where it is; starting it over would jump back up.
        if (phase == Phase.Playing)
        {
            phase = Phase.Fading;
            fadeIndex = 0;
        }
    }

    // The clip at the current position, between its two nearest samples; past the end of a one-shot, false.
    private bool TryRead(ReadOnlySpan<short> samples, out float sample)
    {
        if (looping && position >= samples.Length)
        {
            position -= samples.Length;
        }

        int index = (int)position;
        if (index >= samples.Length)
        {
            sample = 0f;
            return false;
        }

        float fraction = (float)(position - index);
        float here = samples[index];
        int after = index + 1;
        float next = after < samples.Length ? samples[after] : looping ? samples[0] : 0f;
        sample = (here + ((next - here) * fraction)) * SampleScale;
        return true;
    }
}
