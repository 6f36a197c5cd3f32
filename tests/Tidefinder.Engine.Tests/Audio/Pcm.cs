/*
 * Measures level, zero crossings and jumps in raw 16-bit samples, for tests that judge a clip by
 * its sound data. The methods keep no state and work on spans, so Between can cut out a stretch of
 * a clip and hand it to any of the others without copying. Levels are shares of FullScale, while
 * LargestStep stays in sample units.
 */
using Tidefinder.Engine.Audio;

namespace Tidefinder.Engine.Tests.Audio;

/// <summary>Measurements of 16-bit samples, written here from first principles rather than taken from the code under test.</summary>
internal static class Pcm
{
    public const double FullScale = 32768.0;

    public static double Peak(ReadOnlySpan<short> samples)
    {
        int peak = 0;
        foreach (short s in samples)
        {
            // Widened first, because Math.Abs on short.MinValue throws.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak / FullScale;
    }

    /// <summary>RMS, as a share of full scale, of the loudest run of <paramref name="window"/> samples.</summary>
    public static double LoudestWindowRms(ReadOnlySpan<short> samples, int window)
    {
        double best = 0;
        // Windows overlap by three quarters and shrink at the end. The window must be at least 4,
        // or the step would be zero.
        for (int start = 0; start < samples.Length; start += window / 4)
        {
            best = Math.Max(best, Rms(samples.Slice(start, Math.Min(window, samples.Length - start))));
        }

        return best;
    }

    public static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples)
        {
            sum += s * (double)s;
        }

        return samples.IsEmpty ? 0 : Math.Sqrt(sum / samples.Length) / FullScale;
    }

    public static int SignChanges(ReadOnlySpan<short> samples)
    {
        int changes = 0;
        int last = 0;
        foreach (short s in samples)
        {
            int sign = Math.Sign(s);
            if (sign != 0)
            {
                // Zeros are skipped: 5, 0, -3 counts one change and 5, 0, 3 none.
                changes += last != 0 && sign != last ? 1 : 0;
                last = sign;
            }
        }

        return changes;
    }

    public static int LargestStep(ReadOnlySpan<short> samples)
    {
        int largest = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(samples[i] - samples[i - 1]));
        }

        return largest;
    }

    public static ReadOnlySpan<short> Between(AudioClip clip, double from, double to) =>
        clip.Samples.Slice((int)(from * clip.SampleRate), (int)((to - from) * clip.SampleRate));
}
