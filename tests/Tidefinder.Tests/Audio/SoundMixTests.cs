using Tidefinder.Audio;
using Tidefinder.Engine.Audio;
using Tidefinder.Tests.Content;

namespace Tidefinder.Tests.Audio;

/// <summary>
/// The game's real sounds through the real mix: a voice cut short never clicks, a restart begins from
/// silence, and the loudest sounds that can land together never clip.
/// </summary>
public sealed class SoundMixTests
{
    private const double FullScale = 32768.0;

    // Float rounding in the mix: far below anything audible, far below any step worth catching.
    private const double Rounding = 1e-6;

    public enum Cut
    {
        /// <summary>Stopped while it sounds, as steering off a site stops the detecting loop mid-beep.</summary>
        Stop,

        /// <summary>Played again while it sounds, as a tab pressed twice in quick succession.</summary>
        Retrigger,

        /// <summary>Stopped mid-sound, left silent a while, then played again.</summary>
        Restart,
    }

    // The clips' own rate, and the usual rate of a sound card, at which the mixer resamples every clip.
    private const int ClipRate = ClipSynthesizer.SampleRate;
    private const int DeviceRate = 48000;

    public static TheoryData<string, bool, Cut, int, int> Cuts => new()
    {
        // Two frames in is 33 ms: inside the detecting beep's sustain, where a cut is loudest.
        { "detecting", true, Cut.Stop, 2, ClipRate },
        { "detecting", true, Cut.Stop, 2, DeviceRate },
        { "detecting_elektro", true, Cut.Stop, 2, ClipRate },
        { "background_waves", true, Cut.Stop, 90, DeviceRate },

        // Five frames is 83 ms into the 140 ms tab sound.
        { "tab_select", false, Cut.Retrigger, 5, ClipRate },
        { "tab_select", false, Cut.Retrigger, 5, DeviceRate },
        { "coin_count", false, Cut.Retrigger, 2, ClipRate },
        { "detecting", true, Cut.Retrigger, 2, ClipRate },
        { "detecting", true, Cut.Restart, 2, ClipRate },
        { "detecting", true, Cut.Restart, 2, DeviceRate },
        { "pickup_2", false, Cut.Restart, 4, ClipRate },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void ACutShortVoiceStepsNoMoreThanItsOwnSoundAndARestartBeginsFromSilence(string name, bool loop, Cut cut, int framesIn, int rate)
    {
        SoundEffect effect = MixRig.Real(name, loop);
        var rig = new MixRig(rate, effect);
        AudioClip clip = effect.Clip;
        Mixer mixer = rig.Output.Mixer;

        effect.Play();
        rig.Listen(framesIn);
        int cutAt = rig.Heard;
        if (cut == Cut.Retrigger)
        {
            effect.Play();
        }
        else
        {
            effect.Stop();
        }

        rig.Listen(30);
        int startAt = rig.Arrival(cutAt) + mixer.FadeFrames;
        if (cut == Cut.Restart)
        {
            rig.Listen(60);
            startAt = rig.Arrival(rig.Heard);
            effect.Play();
            rig.Listen(30);
        }

        ReadOnlySpan<float> mix = rig.Mix;
        double own = OwnLargestStep(clip);
        (double step, int at) = LargestStep(mix);
        Assert.True(step <= own + Rounding, $"{name}: a step of {step:0.0000} at sample {at}, where the sound's own largest is {own:0.0000}");

        // Something was playing when it was cut, and the cut took a fade's length, not one sample.
        int arrival = rig.Arrival(cutAt);
        Assert.True(Peak(mix.Slice(arrival - mixer.FadeFrames, mixer.FadeFrames)) > 0.01, "nothing sounded before the cut");
        Assert.True(Math.Abs(mix[arrival + (mixer.FadeFrames / 2)]) < Peak(mix.Slice(arrival - mixer.FadeFrames, mixer.FadeFrames)), "no fade under way");

        if (cut == Cut.Stop)
        {
            Assert.True(Peak(mix[startAt..]) == 0, "a stopped voice must fall to exact silence");
            return;
        }

        // Between the fade and the new start nothing lingers, and the new play is the clip from its first
        // sample: no stale sample of the old one ahead of it, no second copy under it.
        Assert.True(Peak(mix[arrival..startAt][mixer.FadeFrames..]) == 0);
        int compared = Math.Min(clip.FrameCount, mix.Length - startAt);
        for (int k = 0; k < compared; k++)
        {
            double expected = ClipAt(clip, k * (double)clip.SampleRate / rate);
            Assert.True(Math.Abs(mix[startAt + k] - expected) <= Rounding, $"{name}: sample {k} of the new play is {mix[startAt + k]}, the clip has {expected}");
        }
    }

    public static TheoryData<string> Pickups => new() { "pickup_1", "pickup_2", "pickup_3", "pickup_4" };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void TheLoudestSoundsLandingTogetherDoNotClip(string pickup)
    {
        // The worst case there can be: every sound that can play together, each placed so that its
        // loudest sample falls on the same instant.
        string[] names = ["collect", pickup, "banner", "coin_count", "background_waves"];
        AudioClip[] clips = [.. names.Select(ContentFolders.RealSounds.Get)];
        int[] peaks = [.. clips.Select(LoudestPositive)];
        int together = peaks.Max();
        double unlimited = clips.Select((clip, i) => clip.Samples[peaks[i]] / FullScale).Sum();
        Assert.True(unlimited > 1.0, $"the chosen sounds sum to only {unlimited:0.000}: nothing here would clip");

        var output = new MixingAudioOutput();
        var voices = clips.Select(output.CreateVoice).ToArray();
        voices[^1].Loop = true;
        var mix = new float[together + (2 * ClipSynthesizer.SampleRate)];
        int rendered = 0;
        foreach (int i in Enumerable.Range(0, clips.Length).OrderBy(i => together - peaks[i]))
        {
            int start = together - peaks[i];
            output.Render(mix.AsSpan(rendered, start - rendered));
            rendered = start;
            voices[i].Play();
        }

        output.Render(mix.AsSpan(rendered));

        double peak = Peak(mix);
        Assert.True(peak <= Mixer.Ceiling + Rounding, $"the mix peaks at {peak:0.000}");
        int landed = together + output.Mixer.Latency;
        Assert.True(mix[landed] >= 0.9 * Mixer.Ceiling, $"the limiter pulled the peak down to {mix[landed]:0.000}: it should only just hold it");

        // A second on, only the waves still sound, and the limiter has let go of them.
        int later = landed + ClipSynthesizer.SampleRate;
        int wavesAt = later - output.Mixer.Latency - (together - peaks[^1]);
        double waves = Peak(mix.AsSpan(later, 2000));
        double alone = Peak(clips[^1].Samples.Slice(wavesAt, 2000));
        Assert.InRange(waves, 0.99 * alone, alone + Rounding);
    }

    // The largest step the sound makes by itself, played from silence: its own onset, its inner steps, and
    // where it ends (into silence for a one-shot, back into its start for a loop).
    private static double OwnLargestStep(AudioClip clip)
    {
        ReadOnlySpan<short> samples = clip.Samples;
        double largest = Math.Abs(samples[0]) / FullScale;
        for (int i = 1; i < samples.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(samples[i] - samples[i - 1]) / FullScale);
        }

        double end = clip.IsLoop ? samples[0] - samples[^1] : samples[^1];
        return Math.Max(largest, Math.Abs(end) / FullScale);
    }

    // The clip between its two nearest samples, as a resampler that starts afresh would give it.
    private static double ClipAt(AudioClip clip, double position)
    {
        ReadOnlySpan<short> samples = clip.Samples;
        int index = (int)position;
        double next = index + 1 < samples.Length ? samples[index + 1] : clip.IsLoop ? samples[0] : 0;
        return (samples[index] + ((next - samples[index]) * (position - index))) / FullScale;
    }

    private static (double Step, int At) LargestStep(ReadOnlySpan<float> mix)
    {
        double largest = 0;
        int at = 0;
        for (int i = 1; i < mix.Length; i++)
        {
            double step = Math.Abs(mix[i] - mix[i - 1]);
            if (step > largest)
            {
                largest = step;
                at = i;
            }
        }

        return (largest, at);
    }

    private static double Peak(ReadOnlySpan<float> mix)
    {
        double peak = 0;
        foreach (float sample in mix)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }

    private static double Peak(ReadOnlySpan<short> samples)
    {
        int peak = 0;
        foreach (short sample in samples)
        {
            peak = Math.Max(peak, Math.Abs((int)sample));
        }

        return peak / FullScale;
    }

    private static int LoudestPositive(AudioClip clip)
    {
        ReadOnlySpan<short> samples = clip.Samples;
        int best = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            best = samples[i] > samples[best] ? i : best;
        }

        return best;
    }
}
