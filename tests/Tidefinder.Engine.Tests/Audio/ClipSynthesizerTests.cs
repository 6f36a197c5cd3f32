/*
 * Checks sound synthesis by measuring the samples it returns: length, peak, pitch, loudness,
 * clicks at the ends, and how loops close. Most tests vary a plain half-second sine, so the
 * expected numbers can be worked out by hand. The Pcm helpers cut a time range out of a clip and
 * measure its level, peak, steps or sign changes. Tolerances are part of each check, since windows
 * seldom start and end exactly on a cycle.
 */
using Tidefinder.Engine.Audio;

namespace Tidefinder.Engine.Tests.Audio;

public sealed class ClipSynthesizerTests
{
    private const int Rate = ClipSynthesizer.SampleRate;
    /// <summary>
    /// A twentieth of a second of samples, the window over which loudness is compared.
    /// </summary>
    private const int LoudnessWindow = Rate / 20;

    /// <summary>
    /// Lasts 0.5 seconds with no decay. The frequency is left at its default, which the pitch rows
    /// rely on being 440 Hz.
    /// </summary>
    private static readonly SoundParameters Sine = new() { Wave = WaveShape.Sine, Sustain = 0.5f, Decay = 0f };

    /// <summary>Every feature of the synthesiser, each pushed towards what it can do worst.</summary>
    public static TheoryData<string, SoundParameters> Sounds => new()
    {
        { "plain square", new SoundParameters() },
        { "thin square sweeping its duty", new SoundParameters { Duty = 0.05f, DutySweep = 3f, Sustain = 0.3f } },
        { "saw sliding up", new SoundParameters { Wave = WaveShape.Saw, Slide = 4f, DeltaSlide = 10f } },
        { "sine with vibrato", new SoundParameters { Wave = WaveShape.Sine, VibratoDepth = 2f, VibratoSpeed = 12f } },
        { "triangle arpeggio", new SoundParameters { Wave = WaveShape.Triangle, ArpeggioTime = 0.05f, ArpeggioSemitones = 12f } },
        { "noise at full volume", new SoundParameters { Wave = WaveShape.Noise, Punch = 1f, Frequency = 20000f, Seed = 9 } },
        { "low boom", new SoundParameters { Wave = WaveShape.Noise, Frequency = 60f, Slide = -2f, Decay = 1f, LowPassCutoff = 800f, LowPassSweep = -3f } },
        { "ringing filters", new SoundParameters { Wave = WaveShape.Saw, LowPassCutoff = 2000f, LowPassResonance = 1f, HighPassCutoff = 300f, HighPassResonance = 1f, HighPassSweep = 2f } },
        { "repeating chirp", new SoundParameters { Slide = 6f, Repeat = 0.05f, Sustain = 0.3f } },
        { "click", new SoundParameters { Sustain = 0.005f, Decay = 0f } },
        { "beep loop", new SoundParameters { Wave = WaveShape.Sine, Sustain = 0.05f, Decay = 0.05f, LoopSegment = 0.3f } },
        { "surf", new SoundParameters { Mode = SoundMode.Surf, LoopSegment = 3f, Crossfade = 0.4f, Swells = 2, LowPassCutoff = 700f, HighPassCutoff = 100f } },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EverySoundIsRepeatableFullLengthAndNeverClips(string name, SoundParameters parameters)
    {
        AudioClip clip = ClipSynthesizer.Synthesize(name, parameters);
        AudioClip again = ClipSynthesizer.Synthesize(name, parameters);

        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(parameters.IsLoop, clip.IsLoop);
        // Length times rate need not be a whole number, so one frame of difference is allowed.
        Assert.Equal(parameters.Length * Rate, clip.FrameCount, 1.0);
        Assert.True(clip.Samples.SequenceEqual(again.Samples), "the same parameters must give the same samples");
        // The lower bound catches a sound that came out nearly silent, the upper one a sound that
        // exceeds the synthesiser's ceiling.
        Assert.InRange(Pcm.Peak(clip.Samples), 0.01, ClipSynthesizer.Ceiling);
    }

    [Fact]
    public void TheSeedChoosesTheNoise()
    {
        // Only the seed differs between the two clips' parameters.
        var noise = new SoundParameters { Wave = WaveShape.Noise, Frequency = 5000f };

        AudioClip one = ClipSynthesizer.Synthesize("a", noise with { Seed = 1 });
        AudioClip two = ClipSynthesizer.Synthesize("b", noise with { Seed = 2 });

        Assert.False(one.Samples.SequenceEqual(two.Samples));
    }

    /// <summary>Expected sign changes are twice the cycles the pitch path gives over the window.</summary>
    public static TheoryData<string, SoundParameters, double, double, double> Pitches => new()
    {
        { "steady 440 Hz", Sine, 0.05, 0.45, 2 * 440 * 0.4 },
        { "an octave up after the arpeggio", Sine with { ArpeggioTime = 0.1f, ArpeggioSemitones = 12f }, 0.15, 0.45, 2 * 880 * 0.3 },
        { "a fifth down after the arpeggio", Sine with { ArpeggioTime = 0.1f, ArpeggioSemitones = -7f }, 0.15, 0.45, 2 * 440 * Math.Pow(2, -7 / 12.0) * 0.3 },
        { "sliding up an octave a second", Sine with { Slide = 1f }, 0.0, 0.5, 2 * 440 * (Math.Sqrt(2) - 1) / Math.Log(2) },
        { "the slide starting over each repeat", Sine with { Slide = 2f, Repeat = 0.25f }, 0.25, 0.5, 2 * 440 * (Math.Sqrt(2) - 1) / (2 * Math.Log(2)) },
        { "a square keeps its pitch", Sine with { Wave = WaveShape.Square }, 0.05, 0.45, 2 * 440 * 0.4 },
    };

    /// <summary>
    /// A steady 440 Hz over 0.4 seconds gives 2 × 440 × 0.4 = 352 changes. For a slide of one
    /// octave a second the pitch is 440 × 2^t; summed from 0 to 0.5 that is 440 × (√2 - 1) / ln 2,
    /// about 263 cycles or 526 changes. The repeat row measures the second quarter second, which
    /// gives about 263 changes only if the slide began again at 440 Hz.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pitches))]
    public void ThePitchFollowsItsPath(string name, SoundParameters parameters, double from, double to, double expectedSignChanges)
    {
        AudioClip clip = ClipSynthesizer.Synthesize(name, parameters);

        // Three changes of slack cover cycles cut off at the window's edges.
        Assert.Equal(expectedSignChanges, Pcm.SignChanges(Pcm.Between(clip, from, to)), 3.0);
    }

    public static TheoryData<SoundParameters> Shapes => new()
    {
        Sine,
        Sine with { Wave = WaveShape.Square, Duty = 0.3f },
        Sine with { Wave = WaveShape.Noise, Frequency = 3000f },
        Sine with { Wave = WaveShape.Triangle, Sustain = 0.01f },
    };

    /// <summary>
    /// The triangle lasts 0.01 seconds, less than the loudness window, so short sounds have to be
    /// matched as well as long ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheVolumeFieldSetsLoudnessWhateverTheShapeOrLength(SoundParameters parameters)
    {
        double full = Loudest(parameters with { Volume = 1f });

        // Sine keeps its default volume, so this also requires that default to sound as loud as a
        // volume of 1.
        Assert.Equal(full, Loudest(Sine), 0.02);
        // Loudness follows the field in proportion: half the volume gives half the RMS level.
        Assert.Equal(full / 2, Loudest(parameters with { Volume = 0.5f }), 0.005);
        Assert.Equal(0.0, Loudest(parameters with { Volume = 0f }));

        static double Loudest(SoundParameters p) => Pcm.LoudestWindowRms(ClipSynthesizer.Synthesize("x", p).Samples, LoudnessWindow);
    }

    /// <summary>
    /// Attack and decay are both zero, the case where a wave could begin or end at full height and
    /// be heard as a click.
    /// </summary>
    [Theory]
    [InlineData(WaveShape.Square)]
    [InlineData(WaveShape.Saw)]
    [InlineData(WaveShape.Noise)]
    public void AHardStartAndStopDoNotClick(WaveShape wave)
    {
        AudioClip clip = ClipSynthesizer.Synthesize("hard", new SoundParameters { Wave = wave, Attack = 0f, Decay = 0f, Sustain = 0.2f, Frequency = 300f });

        // Widened to int first because Math.Abs on a short throws for -32768, which has no
        // positive counterpart.
        Assert.True(Math.Abs((int)clip.Samples[0]) < 0.02 * Pcm.FullScale, "first sample");
        Assert.True(Math.Abs((int)clip.Samples[^1]) < 0.02 * Pcm.FullScale, "last sample");
    }

    [Fact]
    public void APunchedToneRisesIntoItsPunchWithoutAJump()
    {
        const double AttackEnds = 0.02;
        // Decibels aside, the punch begins where the attack ends at 0.02 seconds, so the two
        // windows below sit directly on either side of that moment.
        AudioClip clip = ClipSynthesizer.Synthesize("punch", Sine with { Frequency = 5000f, Attack = (float)AttackEnds, Punch = 1f, Sustain = 0.2f });

        // A millisecond holds five whole cycles, so each one's RMS is the envelope there.
        double before = Pcm.Rms(Pcm.Between(clip, AttackEnds - 0.001, AttackEnds));
        double after = Pcm.Rms(Pcm.Between(clip, AttackEnds, AttackEnds + 0.001));

        // A ratio near 1 means the level is continuous there; a punch applied all at once would
        // push it well above the range.
        Assert.InRange(after / before, 0.9, 1.1);
    }

    [Fact]
    public void TheSurfLoopHasNoSeamAndSwells()
    {
        var surf = new SoundParameters { Mode = SoundMode.Surf, LoopSegment = 6f, Crossfade = 0.5f, Swells = 2, LowPassCutoff = 650f, HighPassCutoff = 110f, SwellBrightness = 1.5f };
        ReadOnlySpan<short> loop = ClipSynthesizer.Synthesize("surf", surf).Samples;

        // Across the loop point the waveform steps no further than it does anywhere in the tenth of a
        // second either side; unrelated ends would jump several times that.
        int tenth = Rate / 10;
        double seam = Math.Abs(loop[0] - loop[^1]);
        // The end slice comes first and the start slice second, the order in which a looping
        // player reaches them.
        double nearby = Math.Max(Pcm.LargestStep(loop[^tenth..]), Pcm.LargestStep(loop[..tenth]));
        Assert.True(seam <= nearby, $"seam step {seam} against at most {nearby} beside it");

        // Nor does the level jump: the stretches either side of the loop point are about equally loud.
        double before = Pcm.Rms(loop[^tenth..]);
        double after = Pcm.Rms(loop[..tenth]);
        Assert.InRange(after / before, 0.7, 1.4);

        // And the sea breathes: its crests are far louder than the lulls between them.
        double loudest = 0;
        double quietest = double.MaxValue;
        // Cuts the six seconds into twelve half-second pieces, about six for each of the two
        // swells, so some fall near a crest and some in a lull. A piece that would run past the
        // end is left out.
        for (int start = 0; start + Rate / 2 <= loop.Length; start += Rate / 2)
        {
            double level = Pcm.Rms(loop.Slice(start, Rate / 2));
            loudest = Math.Max(loudest, level);
            quietest = Math.Min(quietest, level);
        }

        Assert.True(loudest > 3 * quietest, $"crest {loudest:0.000} against lull {quietest:0.000}");
    }

    [Fact]
    public void ALoopingBeepIsFollowedBySilenceUpToItsLoopLength()
    {
        AudioClip clip = ClipSynthesizer.Synthesize("beep", Sine with { Sustain = 0.05f, Decay = 0.05f, LoopSegment = 0.3f });

        // Makes sure the tone is really there; otherwise an entirely silent clip would pass the
        // check below.
        Assert.True(Pcm.Rms(Pcm.Between(clip, 0.0, 0.05)) > 0.05);
        // Sustain and decay end at 0.05 + 0.05 = 0.1 seconds. Measuring starts slightly later, at
        // 0.11, and from there the samples must be exactly zero up to the loop point.
        Assert.Equal(0.0, Pcm.Peak(Pcm.Between(clip, 0.11, 0.3)));
    }
}
