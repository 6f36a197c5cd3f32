/*
 * Checks how a source component drives voices on its scene's audio output: play, restart, delayed
 * play, stop, volume, deactivation and a change of clip. The constructor attaches a recording
 * output to a scene and gives one speaker object a source with a one-second clip. The tests then
 * step game time by hand and read what the output recorded, so nothing depends on real sound or on
 * the wall clock.
 */
using Tidefinder.Engine.Audio;

namespace Tidefinder.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Seconds of game time per step, so 20 steps make one second.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// The samples are all zero; these tests care about the clip's length, not its sound.
    /// </summary>
    private static readonly AudioClip OneSecond = new("one second", new short[ClipSynthesizer.SampleRate], ClipSynthesizer.SampleRate);

    private readonly SceneHarness harness = new(Frame);
    private readonly RecordingAudioOutput output;
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        // The recorder takes the scene's own clock, which lets StartedAt be compared directly with
        // Now.
        output = new RecordingAudioOutput(harness.Scene.Time);
        AudioSystem.Attach(harness.Scene, output);
        source = harness.Scene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = OneSecond;
    }

    private float Now => harness.Scene.Time.TimeSinceStart;

    [Fact]
    public void PlayingAgainRestartsTheOneVoice()
    {
        source.Play();
        harness.StepSeconds(0.3f);
        source.Play();

        RecordingVoice voice = Assert.Single(output.AllVoices);
        Assert.Equal(2, voice.PlayCount);
        Assert.Equal(Now, voice.StartedAt);
        // By now 1.2 seconds have passed since the first play but only 0.9 since the second, so a
        // one-second clip is still playing only if the restart reset its clock.
        harness.StepSeconds(0.9f);
        Assert.True(source.IsPlaying, "the restart counts the clip's length again from the second play");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AOneShotEndsWithItsClipAndALoopPlaysUntilStopped(bool loop)
    {
        source.Loop = loop;
        source.Play();
        // Steps past the end of the one-second clip, where a one-shot and a loop part ways.
        harness.StepSeconds(1.2f);

        Assert.Equal(loop, source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.True(Assert.Single(output.AllVoices).Loop == loop);
    }

    /// <summary>
    /// Pairs of delay and frame length. Zero and negative delays must start at once.
    /// </summary>
    public static TheoryData<float, float> Delays => new()
    {
        { 0.5f, Frame },
        { 0.5f, 1f / 60f },
        { 2f, 0.1f },
        { 0f, Frame },
        { -1f, Frame },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void ADelayedPlayStartsOnceItsGameTimeHasPassed(float delay, float frame)
    {
        harness.FrameSeconds = frame;
        // Moves the clock off zero, so a delay measured from the scene's start instead of from the
        // call would be caught.
        harness.Step(3);
        float asked = Now;

        source.PlayDelayed(delay);

        float wanted = asked + Math.Max(0f, delay);
        // The small margin absorbs rounding from adding up frames. With no delay the loop body
        // does not run, so the source must be playing straight after the call.
        while (Now < wanted - 1e-4f)
        {
            Assert.False(source.IsPlaying, $"playing at {Now} before {wanted}");
            harness.Step();
        }

        Assert.True(source.IsPlaying);
        // A start can only happen on a frame, so it may come up to one frame late but not early.
        Assert.InRange(Assert.Single(output.AllVoices).StartedAt!.Value, wanted - 1e-4f, wanted + frame);
    }

    [Fact]
    public void AStopOrANewPlayReplacesAPendingDelayedPlay()
    {
        source.PlayDelayed(0.5f);
        source.Stop();
        harness.StepSeconds(1f);
        // The output has not been asked for a voice at all, so a cancelled delay leaves no trace.
        Assert.Empty(output.AllVoices);

        source.PlayDelayed(0.5f);
        source.Play();
        harness.StepSeconds(1f);
        // A count of two would mean the pending play still fired and restarted the sound half a
        // second in.
        Assert.Equal(1, Assert.Single(output.AllVoices).PlayCount);
    }

    [Fact]
    public void VolumeReachesAPlayingVoiceAtOnceAndIsKeptInRange()
    {
        source.Volume = 0.25f;
        source.Play();
        source.Volume = 0.75f;
        RecordingVoice voice = Assert.Single(output.AllVoices);
        Assert.Equal(0.75f, voice.Volume);

        source.Volume = 3f;
        Assert.Equal(1f, voice.Volume);
        // NaN counts as silence, and Math.Clamp alone would let it through.
        source.Volume = float.NaN;
        Assert.Equal(0f, voice.Volume);
    }

    [Fact]
    public void DeactivatingStopsTheSoundAndDropsAPendingPlay()
    {
        AudioSource other = harness.Scene.CreateObject("other").AddComponent<AudioSource>();
        other.Clip = OneSecond;
        source.Loop = true;
        source.Play();
        other.PlayDelayed(0.5f);

        source.SceneObject.SetActive(false);
        other.SceneObject.SetActive(false);
        // Switched on again before the delay runs out, so a play that was merely paused would get
        // its chance to fire.
        other.SceneObject.SetActive(true);
        harness.StepSeconds(1f);

        Assert.False(source.IsPlaying);
        // Single also shows that the other source never got a voice.
        Assert.Equal(1, Assert.Single(output.AllVoices).StopCount);
        Assert.False(other.IsPlaying);
    }

    [Fact]
    public void ANewClipGetsANewVoiceAndTheOldOneIsReleased()
    {
        source.Play();
        // Voices is read here instead of AllVoices, because the final check expects the released
        // voice to be gone from it.
        AudioVoice first = Assert.Single(output.Voices);

        source.Clip = new AudioClip("other", new short[100], ClipSynthesizer.SampleRate);
        source.Play();

        Assert.True(first.IsDisposed);
        Assert.Equal("other", Assert.Single(output.Voices).Clip.Name);
    }

    [Fact]
    public void EachSceneHasItsOwnOutputAndOneWithoutPlaysSilent()
    {
        var bare = new SceneHarness(Frame);
        AudioSource silent = bare.Scene.CreateObject("speaker").AddComponent<AudioSource>();
        silent.Clip = OneSecond;

        silent.Play();

        Assert.IsType<SilentAudioOutput>(AudioSystem.For(bare.Scene).Output);
        Assert.Same(output, AudioSystem.For(harness.Scene).Output);
        // Without an attached output a play is accepted but does not count as playing, and it must
        // not leak into the other scene's recorder.
        Assert.False(silent.IsPlaying);
        Assert.Empty(output.AllVoices);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheMasterVolumeStaysBetweenSilenceAndFull(float asked, float applied)
    {
        AudioSystem system = AudioSystem.For(harness.Scene);
        // Starting from 0.5 makes each asked value a real change, so the last recorded event
        // belongs to the second assignment.
        system.MasterVolume = 0.5f;
        system.MasterVolume = asked;

        Assert.Equal(applied, output.MasterVolume);
        Assert.Equal(applied, output.Events[^1].Value);
        Assert.Equal(AudioEventKind.MasterVolume, output.Events[^1].Kind);
    }
}
