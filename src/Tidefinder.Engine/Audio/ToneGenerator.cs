namespace Tidefinder.Engine.Audio;

/// <summary>
/// Renders one enveloped oscillator voice. Per sample, in this order: amplitude envelope, pitch path
/// (slides restart every <see cref="SoundParameters.Repeat"/>), oscillator, high pass, low pass.
/// Square and saw edges are smoothed (polyBLEP), so high blips stay clean instead of fizzing with aliases.
/// </summary>
internal static class ToneGenerator
{
    private const double MinFrequency = 20.0;
    private const double MaxFrequencyShare = 0.45;

    // Noise picks a new value this many times per pitch period: the pitch field then sets how coarse it is.
    private const int NoiseStepsPerCycle = 8;

    // Fades at both ends of every tone, short enough to keep a hard attack's snap but long enough
    // that no tone starts or stops with a click.
    private const double FadeInSeconds = 0.0015;
    private const double FadeOutSeconds = 0.004;

    // The decay's curve: squared, so the tail falls fast then lingers, as a struck thing does.
    private const double DecayCurve = 2.0;

    public static float[] Render(SoundParameters p, int sampleRate)
    {
        int toneFrames = Math.Max(1, (int)Math.Round(p.ToneLength * (double)sampleRate));
        int frames = p.IsLoop ? Math.Max(toneFrames, (int)Math.Round(p.LoopSegment * (double)sampleRate)) : toneFrames;
        var output = new float[frames];

        var noise = new NoiseSource(p.Seed);
        var highPass = default(StateVariableFilter);
        var lowPass = default(StateVariableFilter);
        double phase = 0;
        double noisePhase = 0;
        float noiseValue = noise.NextSigned();
        double fadeIn = FadeInSeconds * sampleRate;
        double fadeOut = FadeOutSeconds * sampleRate;

        for (int i = 0; i < toneFrames; i++)
        {
            double t = (double)i / sampleRate;
            double frequency = Pitch(p, t, sampleRate);
            double step = frequency / sampleRate;
            double duty = Math.Clamp(p.Duty + (p.DutySweep * t), 0.05, 0.95);

            double sample = p.Wave switch
            {
                WaveShape.Square => Square(phase, step, duty),
                WaveShape.Saw => (2.0 * phase) - 1.0 - PolyBlep(phase, step),
                WaveShape.Sine => Math.Sin(2.0 * Math.PI * phase),
                WaveShape.Triangle => 1.0 - (4.0 * Math.Abs(phase - 0.5)),
                _ => noiseValue,
            };

            phase += step;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
            }

            noisePhase += step * NoiseStepsPerCycle;
            if (noisePhase >= 1.0)
            {
                noisePhase -= Math.Floor(noisePhase);
                noiseValue = noise.NextSigned();
            }

            if (i % StateVariableFilter.TuneInterval == 0)
            {
                highPass.Tune(p.HighPassCutoff * Math.Pow(2.0, p.HighPassSweep * t), p.HighPassResonance, sampleRate);
                lowPass.Tune(p.LowPassCutoff * Math.Pow(2.0, p.LowPassSweep * t), p.LowPassResonance, sampleRate);
            }

            if (p.HighPassCutoff > 0f)
            {
                sample = highPass.HighPass(sample);
            }

            if (p.LowPassCutoff > 0f)
            {
                sample = lowPass.LowPass(sample);
            }

            double edges = Math.Min(1.0, Math.Min((i + 1) / fadeIn, (toneFrames - i) / fadeOut));
            output[i] = (float)(sample * Envelope(p, t) * edges);
        }

        // A looping tone is followed by silence up to the loop length, so it repeats as a steady beat.
        return output;
    }

    // The attack rises to the punched level, so the punch adds bite without a jump (a click) where the
    // attack ends.
    private static double Envelope(SoundParameters p, double t)
    {
        if (t < p.Attack)
        {
            return t / p.Attack * (1.0 + p.Punch);
        }

        t -= p.Attack;
        if (t < p.Sustain)
        {
            return 1.0 + (p.Punch * (1.0 - (t / p.Sustain)));
        }

        t -= p.Sustain;
        if (p.Decay <= 0f || t >= p.Decay)
        {
            return 0.0;
        }

        return Math.Pow(1.0 - (t / p.Decay), DecayCurve);
    }

    private static double Pitch(SoundParameters p, double t, int sampleRate)
    {
        double local = p.Repeat > 0f ? t % p.Repeat : t;
        double octaves = (p.Slide * local) + (0.5 * p.DeltaSlide * local * local);
        double semitones = p.VibratoDepth * Math.Sin(2.0 * Math.PI * p.VibratoSpeed * t);
        if (p.ArpeggioTime > 0f && local >= p.ArpeggioTime)
        {
            semitones += p.ArpeggioSemitones;
        }

        double frequency = p.Frequency * Math.Pow(2.0, octaves + (semitones / 12.0));
        return Math.Clamp(frequency, MinFrequency, sampleRate * MaxFrequencyShare);
    }

    private static double Square(double phase, double step, double duty)
    {
        double naive = phase < duty ? 1.0 : -1.0;
        double falling = phase - duty;
        if (falling < 0)
        {
            falling += 1.0;
        }

        // Minus the duty's offset, so a thin pulse does not push the speaker off centre.
        return naive + PolyBlep(phase, step) - PolyBlep(falling, step) - ((2.0 * duty) - 1.0);
    }

    // Rounds off a jump of 2 at phase 0 over one sample either side.
    private static double PolyBlep(double phase, double step)
    {
        if (phase < step)
        {
            double x = phase / step;
            return x + x - (x * x) - 1.0;
        }

        if (phase > 1.0 - step)
        {
            double x = (phase - 1.0) / step;
            return (x * x) + x + x + 1.0;
        }

        return 0.0;
    }
}
