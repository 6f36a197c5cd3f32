namespace Tidefinder.Engine.Audio;

/// <summary>
/// Renders surf: noise, low-passed, whose level and brightness follow a chain of swells that rise,
/// crest and wash back out. The swell chain is periodic over the loop segment, and the end of the render
/// is blended into its start, so the clip repeats with no seam in level, colour or waveform.
/// </summary>
/// <remarks>
/// Order: render <c>preRoll + segment + crossfade</c> samples of filtered noise (the pre-roll lets the
/// filters settle, and is dropped); keep the segment; blend its first <c>crossfade</c> samples with the
/// samples just after it. Sample 0 of the loop then equals the sample that followed sample N-1 in the
/// render, so the jump across the loop point is one ordinary sample step.
/// </remarks>
internal static class SurfGenerator
{
    private const double PreRollSeconds = 0.25;

    // Between swells the sea never goes silent: a steady hiss hides where the loop starts over.
    private const double Floor = 0.2;

    // Each swell's crest height and the share of it spent rising, drawn per swell from these ranges.
    private const float MinCrest = 0.6f;
    private const float MaxCrest = 1f;
    private const float MinRise = 0.3f;
    private const float MaxRise = 0.45f;

    // How far a swell boundary may move from an even split, as a share of an even swell's length.
    private const float BoundaryJitter = 0.2f;

    // Used when the file leaves the low pass off: surf is always a dull roar at heart.
    private const double DefaultCutoff = 900.0;

    public static float[] Render(SoundParameters p, int sampleRate)
    {
        int segment = Math.Max(1, (int)Math.Round(p.LoopSegment * (double)sampleRate));
        int crossfade = Math.Min(segment / 2, (int)Math.Round(p.Crossfade * (double)sampleRate));
        int preRoll = (int)(PreRollSeconds * sampleRate);

        var noise = new NoiseSource(p.Seed);
        Swell[] swells = PlanSwells(p.Swells, segment, ref noise);
        double cutoff = p.LowPassCutoff > 0f ? p.LowPassCutoff : DefaultCutoff;

        var rendered = new float[segment + crossfade];
        var lowPass = default(StateVariableFilter);
        var highPass = default(StateVariableFilter);
        highPass.Tune(p.HighPassCutoff, p.HighPassResonance, sampleRate);
        for (int j = -preRoll; j < rendered.Length; j++)
        {
            double swell = SwellLevel(swells, Wrap(j, segment));
            if ((j + preRoll) % StateVariableFilter.TuneInterval == 0)
            {
                lowPass.Tune(cutoff * Math.Pow(2.0, p.SwellBrightness * swell), p.LowPassResonance, sampleRate);
            }

            double sample = noise.NextSigned();
            if (p.HighPassCutoff > 0f)
            {
                sample = highPass.HighPass(sample);
            }

            sample = lowPass.LowPass(sample);
            if (j >= 0)
            {
                rendered[j] = (float)(sample * (Floor + ((1.0 - Floor) * swell)));
            }
        }

        var loop = new float[segment];
        Array.Copy(rendered, loop, segment);
        for (int i = 0; i < crossfade; i++)
        {
            // Equal power: the two stretches are unrelated noise, so their powers add.
            double x = (double)i / crossfade;
            loop[i] = (float)((rendered[i] * Math.Sqrt(x)) + (rendered[segment + i] * Math.Sqrt(1.0 - x)));
        }

        return loop;
    }

    private static Swell[] PlanSwells(int count, int segment, ref NoiseSource random)
    {
        var swells = new Swell[count];
        double even = (double)segment / count;
        int start = 0;
        for (int k = 0; k < count; k++)
        {
            int end = k == count - 1
                ? segment
                : (int)((even * (k + 1)) + (even * random.Range(-BoundaryJitter, BoundaryJitter)));
            swells[k] = new Swell(start, Math.Max(start + 1, end), random.Range(MinCrest, MaxCrest), random.Range(MinRise, MaxRise));
            start = swells[k].End;
        }

        return swells;
    }

    // 0 between swells, up to the swell's crest at its peak. Every swell starts and ends at 0, so the
    // chain is continuous at every boundary, the loop point included.
    private static double SwellLevel(Swell[] swells, int position)
    {
        foreach (Swell swell in swells)
        {
            if (position < swell.End)
            {
                double u = (double)(position - swell.Start) / (swell.End - swell.Start);
                double edge = u < swell.Rise
                    ? Math.Sin(Math.PI / 2.0 * u / swell.Rise)
                    : Math.Cos(Math.PI / 2.0 * (u - swell.Rise) / (1.0 - swell.Rise));
                return swell.Crest * edge * edge;
            }
        }

        return 0.0;
    }

    private static int Wrap(int index, int length)
    {
        int wrapped = index % length;
        return wrapped < 0 ? wrapped + length : wrapped;
    }

    private readonly record struct Swell(int Start, int End, float Crest, float Rise);
}
