/*
 * Drives a MixingAudioOutput by hand: a test builds voices from synthetic clips, starts them, then
 * pulls frames with Render and checks the numbers that come out. Successive Render calls continue
 * one timeline, so their frame counts add up, and a change made between two calls is heard
 * Mixer.Latency frames into the next one. That is why render lengths and indexes so often begin
 * with Mixer.Latency. The test framework makes a new instance for each test, so the shared output
 * starts without voices; Together builds outputs of its own so that its mixes stay independent.
 */
using Tidefinder.Engine.Audio;

namespace Tidefinder.Engine.Tests.Audio;

/// <summary>
/// The mixer's own rules, on small clips whose every sample is known: what counts as playing while a
/// voice fades, volume and master changes that glide, a disposed voice that fades and is let go,
/// clips at another rate, the limiter, and a render that allocates nothing.
/// </summary>
public sealed class MixerTests
{
    private const int Rate = ClipSynthesizer.SampleRate;
    /// <summary>
    /// Half of full scale is stored exactly: 0.5 * 32768 = 16384, which reads back as 0.5. Tests on
    /// constant clips can therefore compare with == instead of a tolerance.
    /// </summary>
    private const float Level = 0.5f;
    private const double Rounding = 1e-6;

    private readonly MixingAudioOutput output = new(Rate);

    private Mixer Mixer => output.Mixer;

    [Fact]
    public void AStoppedVoiceReportsStoppedAtOnceFadesToSilenceAndAPlayDuringTheFadeRestartsItAfterwards()
    {
        // The clip has to outlast the frames rendered below; if it ran out, its own end could pass
        // for a finished fade.
        AudioVoice voice = output.CreateVoice(Constant(Rate));
        voice.Play();
        Render(Mixer.Latency + 100);

        voice.Stop();
        Assert.False(voice.IsPlaying);
        // The fade starts Mixer.Latency frames into this block, so its midpoint is at Latency +
        // FadeFrames / 2, and the last ten frames lie past its end, where exact zero is due.
        float[] fade = Render(Mixer.Latency + Mixer.FadeFrames + 10);
        Assert.True(fade[Mixer.Latency + (Mixer.FadeFrames / 2)] is > 0f and < Level, "the fade is under way half through");
        Assert.True(fade[^1] == 0f);

        voice.Play();
        Render(Mixer.FadeFrames / 2);
        voice.Play();
        Assert.True(voice.IsPlaying);
        voice.Stop();
        voice.Play();
        Assert.True(voice.IsPlaying, "the last call wins");
        // Long enough for the latency, the fade still running from the Stop above and the restart
        // behind it, so the last frame belongs to the new play.
        float[] restart = Render(Mixer.Latency + (2 * Mixer.FadeFrames));
        Assert.True(restart[^1] == Level, "the clip plays again, at its full level");
    }

    [Fact]
    public void ARestartWaitingOnAFadeBeginsAtFullLevelAsSoonAsTheOldPlayRunsOut()
    {
        AudioVoice voice = output.CreateVoice(Constant(100));
        voice.Play();
        // Stops five frames short of the clip's 100, so the next Play finds the old one still
        // sounding but with less left than a fade needs.
        float[] mix = Render(95);
        voice.Play();
        // Joining the blocks makes indexes count from the first Play: clip frame n is at Latency +
        // n. The joined mix ends at Latency + 194, inside the second play, which covers Latency +
        // 100 to Latency + 199.
        mix = [.. mix, .. Render(Mixer.Latency + 100)];

        // The old play ends at frame 100, well inside the fade; the new one starts right there, whole.
        Assert.Equal(Level, mix[Mixer.Latency + 100]);
        Assert.Equal(Level, mix[Mixer.Latency + 190]);
        Assert.True(mix[Mixer.Latency + 99] < Level, "the old play was fading");
    }

    [Fact]
    public void AOneShotStopsPlayingAtItsEndAndALoopRunsOnAcrossIt()
    {
        AudioVoice once = output.CreateVoice(Ramp(100, Rate));
        AudioVoice looped = output.CreateVoice(Ramp(100, Rate));
        looped.Loop = true;
        once.Play();
        looped.Play();
        // 250 frames take the one-shot past its 100 and put the loop in its third pass.
        Render(250);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
    }

    public static TheoryData<float, float> Volumes => new()
    {
        { 1f, 0.2f },
        { 0.2f, 1f },
        { 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void VoiceAndMasterVolumeChangesGlideOverTheFade(float from, float to)
    {
        AudioVoice voice = output.CreateVoice(Constant(Rate));
        // Set before Play, so the voice is already at this level when the measured glide begins.
        voice.Volume = from;
        voice.Play();
        // Gets past the latency, so that the next block opens on the steady old level rather than
        // on silence.
        Render(Mixer.Latency + 10);

        voice.Volume = to;
        AssertGlide(Render(Mixer.Latency + Mixer.FadeFrames + 10), from * Level, to * Level, Level);

        output.MasterVolume = from;
        // This render carries the master to its starting value and is thrown away. The voice stays
        // at the second volume, so the levels below are products: for 1 to 0.2 the mix goes from 1
        // * 0.2 * 0.5 = 0.1 to 0.2 * 0.2 * 0.5 = 0.02, with steps of at most 0.1 / FadeFrames.
        Render(Mixer.Latency + Mixer.FadeFrames + 10);
        output.MasterVolume = to;
        AssertGlide(Render(Mixer.Latency + Mixer.FadeFrames + 10), from * to * Level, to * to * Level, to * Level);
    }

    [Fact]
    public void MutedIsExactSilenceWhileVoicesPlayOnAndUnmutingBringsThemBackWithoutAPlay()
    {
        AudioVoice voice = output.CreateVoice(Sine(440, Rate));
        voice.Loop = true;
        voice.Play();
        Render(500);

        output.MasterVolume = 0f;
        Render(Mixer.Latency + Mixer.FadeFrames);
        Assert.All(Render(Rate / 10), s => Assert.Equal(0f, s));
        Assert.True(voice.IsPlaying);

        output.MasterVolume = 1f;
        Render(Mixer.Latency + Mixer.FadeFrames);
        // A hundredth of a second holds 4.4 cycles of 440 Hz, enough to include crests; the lower
        // bound leaves room for samples that fall just beside one.
        Assert.InRange(Peak(Render(Rate / 100)), Level - 0.01, Level + Rounding);
    }

    [Fact]
    public void ADisposedVoiceFadesOutAndTheMixerLetsGoOfIt()
    {
        AudioVoice voice = output.CreateVoice(Constant(Rate));
        voice.Play();
        Render(Mixer.Latency + 10);

        voice.Dispose();
        float[] tail = Render(Mixer.Latency + Mixer.FadeFrames + 10);

        // An even fade from Level moves Level / FadeFrames per frame. Twice that leaves slack for
        // the curve, while a hard cut would jump by the whole Level.
        Assert.True(LargestStep(tail) < 2 * Level / Mixer.FadeFrames);
        Assert.True(tail[^1] == 0f);
        Assert.Equal(0, Mixer.VoiceCount);
    }

    [Fact]
    public void AClipAtHalfTheRatePlaysForTwiceAsLongBetweenItsSamples()
    {
        AudioVoice voice = output.CreateVoice(Ramp(100, Rate / 2));
        voice.Play();
        // Dropping the latency makes index n the voice's output frame n.
        float[] mix = Render(Mixer.Latency + 220)[Mixer.Latency..];

        // At half the rate each output frame advances half a clip frame: output 20 reads position
        // 10, output 21 reads 10.5, midway between samples 10 and 11. The 100 samples therefore
        // fill outputs 0 to 199, and 200 is silent.
        Assert.Equal(10 / 32768f, mix[20], 6);
        Assert.Equal(10.5f / 32768f, mix[21], 6);
        Assert.True(mix[199] > 0f);
        Assert.True(mix[200] == 0f);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void TheLimiterLeavesAQuietMixAloneAndHoldsALoudOneUnderTheCeilingWithoutFlatteningIt()
    {
        AudioClip sine = Sine(440, Rate);
        float[] quiet = Together(1, sine);
        float[] loud = Together(4, sine);

        for (int i = 0; i < quiet.Length; i++)
        {
            // Exact equality: below the ceiling the limiter's gain must be precisely 1, not merely
            // close to it.
            Assert.Equal(sine.Samples[i] / 32768f, quiet[i]);
        }

        // Four sines in step would reach twice full scale.
        Assert.True(Peak(loud) <= Mixer.Ceiling + Rounding, $"peaks at {Peak(loud)}");
        Assert.True(Peak(loud) >= 0.97 * Mixer.Ceiling, "the limiter holds the level, not far below it");

        // A clipper flattens the crests and leaves the rest; a limiter scales the whole wave by nearly the
        // same amount across a cycle. Once settled, the gain may only wander a little.
        double[] ratios = [.. Enumerable.Range(Rate / 10, Rate / 10)
            .Where(i => Math.Abs(sine.Samples[i]) > 0.2 * 32768)
            .Select(i => loud[i] / (4.0 * sine.Samples[i] / 32768))];
        Assert.True(ratios.Max() / ratios.Min() < 1.05, $"the gain swings from {ratios.Min():0.000} to {ratios.Max():0.000} within the wave");
    }

    [Fact]
    public void RenderingAndTheGamesCallsAllocateNothing()
    {
        // Alternate voices use half the output rate, so both direct and resampled playback are
        // measured.
        AudioVoice[] voices = [.. Enumerable.Range(0, 20).Select(i => output.CreateVoice(Sine(200 + (50 * i), i % 2 == 0 ? Rate : Rate / 2)))];
        var block = new float[512];
        // Runs the render path once before counting begins. The loop then calls output.Render with
        // one reused block, because the Render helper allocates an array per call.
        Render(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 200; round++)
        {
            AudioVoice voice = voices[round % voices.Length];
            voice.Loop = round % 3 == 0;
            voice.Volume = (round % 5) / 4f;
            if (round % 4 == 0)
            {
                voice.Stop();
            }
            else
            {
                voice.Play();
            }

            // Mutes for the last five rounds of each fifty, so the count also covers master glides
            // down and back up.
            output.MasterVolume = round % 50 < 45 ? 1f : 0f;
            output.Render(block);
            _ = voice.IsPlaying;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Half a second of <paramref name="count"/> copies of a clip started at once, lined up with the clip.
    private static float[] Together(int count, AudioClip clip)
    {
        var fresh = new MixingAudioOutput(Rate);
        for (int i = 0; i < count; i++)
        {
            fresh.CreateVoice(clip).Play();
        }

        var mix = new float[fresh.Mixer.Latency + (Rate / 2)];
        fresh.Render(mix);
        return mix[fresh.Mixer.Latency..];
    }

    private static AudioClip Constant(int frames) => Clip("constant", frames, Rate, _ => Level);

    private static AudioClip Sine(double frequency, int rate) =>
        Clip("sine", rate, rate, i => Level * Math.Sin(2 * Math.PI * frequency * i / rate));

    // Sample i holds i (as a 16-bit value): position and interpolation can be read straight off the mix.
    private static AudioClip Ramp(int frames, int rate) => Clip("ramp", frames, rate, i => i / 32768.0);

    private static AudioClip Clip(string name, int frames, int rate, Func<int, double> sample)
    {
        var samples = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            // The function must stay below 1: 1.0 * 32768 does not fit a short, whose largest
            // value is 32767.
            samples[i] = (short)Math.Round(sample(i) * 32768.0);
        }

        return new AudioClip(name, samples, rate);
    }

    // From one level to the other in small steps: a whole swing from silence to full would take the fade's length.
    private void AssertGlide(float[] mix, double from, double to, double full)
    {
        // The first frame comes before the change has passed the latency, so it must still hold
        // the old level.
        Assert.Equal(from, mix[0], 5);
        Assert.True(LargestStep(mix) <= (full / Mixer.FadeFrames) + Rounding, $"a step of {LargestStep(mix)} from {from} to {to}");
        Assert.Equal(to, mix[^1], 5);
    }

    private static double LargestStep(ReadOnlySpan<float> mix)
    {
        double largest = 0;
        for (int i = 1; i < mix.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(mix[i] - mix[i - 1]));
        }

        return largest;
    }

    private static double Peak(ReadOnlySpan<float> mix)
    {
        double peak = 0;
        foreach (float s in mix)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    private float[] Render(int frames)
    {
        var mix = new float[frames];
        output.Render(mix);
        return mix;
    }
}
