/*
 * Checks AudioController through what reaches a recording output. AudioRig builds the scene, the
 * saved sound switch, the template player and the controller, then steps one frame, so every test
 * starts with a running controller. From there a SoundEffect's Play or Stop goes through its
 * player to a recorded voice, while the sound switch acts on the output's master volume. The tests
 * read the voices, the volume and the event list afterwards.
 */
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Tests.Audio;

public sealed class AudioControllerTests
{
    [Fact]
    public void ThreeEffectsGetTheTemplateAndTwoClonesEachNamedAfterAndPlayingItsEffect()
    {
        SoundEffect[] effects = [AudioRig.Effect("game_start"), AudioRig.Effect("background_waves", loop: true, volume: 0.4f), AudioRig.Effect("collect")];
        var rig = new AudioRig(effects);

        IReadOnlyList<SoundPlayer> players = rig.Controller.SoundPlayers;
        Assert.Equal(3, players.Count);
        // The template itself serves the first effect, so three effects need only two clones.
        Assert.Same(rig.Template, players[0]);
        Assert.Equal(
            ["Sound Player (game_start)", "Sound Player (background_waves)", "Sound Player (collect)"],
            players.Select(p => p.SceneObject.Name));
        Assert.All(players, p => Assert.Same(rig.Root, p.SceneObject.Parent));
        Assert.Equal(effects, players.Select(p => p.SoundEffect));
        // The root holds the template and two clones and nothing else, so no spare player is left
        // behind.
        Assert.Equal(3, rig.Root.Children.Count);

        effects[1].Play();

        // Only the effect that was played has a voice. It is the second one, so this also shows
        // that a clone, not just the template, is wired to its own effect.
        RecordingVoice voice = Assert.Single(rig.Output.AllVoices);
        Assert.Equal("background_waves", voice.Clip.Name);
        Assert.Equal((0.4f, true), (voice.Volume, voice.Loop));
    }

    public static TheoryData<float, float> Delays => new()
    {
        { 0.5f, 0.5f },
        { 0f, 0f },
        { 1.25f, 1.25f },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void AnEffectWithADelayStartsThatLongAfterPlay(float delay, float startsAfter)
    {
        SoundEffect banner = AudioRig.Effect("banner", delay: delay);
        var rig = new AudioRig([banner]);
        // Moves the clock away from the rig's start, so a delay counted from there instead of from
        // Play would be noticed.
        rig.Harness.Step(2);
        float played = rig.Now;

        banner.Play();
        // The small margin absorbs rounding from adding up 0.05 s frames. With a delay of 0 the
        // body never runs, so the voice must already be playing when Play returns.
        while (rig.Now < played + startsAfter - 1e-4f)
        {
            Assert.False(rig.Output.VoicesFor("banner").Any(v => v.IsPlaying), $"playing {rig.Now - played} s after Play");
            rig.Harness.Step();
        }

        RecordingVoice voice = rig.VoiceOf(banner);
        Assert.True(voice.IsPlaying);
        // A start can only fall on a frame, so it may come up to one frame after the delay has
        // passed.
        Assert.InRange(voice.StartedAt!.Value - played, startsAfter - 1e-4f, startsAfter + AudioRig.Frame + 1e-4f);
    }

    [Fact]
    public void PlayingTwiceRestartsTheSameVoiceAndStopEndsIt()
    {
        SoundEffect coin = AudioRig.Effect("coin_count");
        var rig = new AudioRig([AudioRig.Effect("other"), coin]);

        coin.Play();
        // One frame between the two plays gives them different times, so StartedAt matching the
        // present proves a restart.
        rig.Harness.Step();
        coin.Play();

        RecordingVoice voice = rig.VoiceOf(coin);
        Assert.Equal(2, voice.PlayCount);
        Assert.Equal(rig.Now, voice.StartedAt);
        coin.Stop();
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void MutedEffectsStillPlayAndALoopIsHeardAgainWhenSoundComesBack()
    {
        SoundEffect waves = AudioRig.Effect("background_waves", loop: true);
        // The switch is saved as off before the controller is built, so it has to pick up the
        // muted state by itself.
        var rig = new AudioRig([waves], soundDisabled: true);

        waves.Play();
        RecordingVoice voice = rig.VoiceOf(waves);
        Assert.False(rig.Controller.SoundEnabled);
        Assert.Equal(0f, rig.Output.MasterVolume);
        Assert.True(voice.IsPlaying);
        Assert.False(rig.Output.IsAudible(voice));

        rig.Preferences.ToggleSoundDisabled();
        // Three seconds is three times the length of the rig's clips, so only a voice that kept
        // looping is still audible. The play count of 1 shows that nothing started it again.
        rig.Harness.StepSeconds(3f);
        Assert.True(rig.Output.IsAudible(voice));
        Assert.Equal(1, voice.PlayCount);

        // Muting again silences it without stopping it.
        rig.Preferences.ToggleSoundDisabled();
        Assert.Equal(0f, rig.Output.MasterVolume);
        Assert.Equal((true, 0), (voice.IsPlaying, voice.StopCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APreferenceEventThatChangesNothingChangesNothing(bool soundDisabled)
    {
        var rig = new AudioRig([AudioRig.Effect("click")], soundDisabled);
        // Counted after the rig is built, because setting up may already have written the master
        // volume.
        int changes = rig.MasterVolumeChanges();
        float volume = rig.Output.MasterVolume;

        rig.Preferences.PreferencesUpdated();
        Assert.Equal((changes, volume, !soundDisabled), (rig.MasterVolumeChanges(), rig.Output.MasterVolume, rig.Controller.SoundEnabled));

        // The switch is read when the event comes, not when it was written.
        rig.Preferences.SoundDisabled = !soundDisabled;
        Assert.Equal(volume, rig.Output.MasterVolume);
        rig.Preferences.PreferencesUpdated();
        // The switch is now the reverse of the starting value: a rig that began muted must end at
        // volume 1 with sound on, and the other way round.
        Assert.Equal((soundDisabled ? 1f : 0f, soundDisabled), (rig.Output.MasterVolume, rig.Controller.SoundEnabled));
    }

    [Fact]
    public void AnEffectOutsideTheListIsSilent()
    {
        var rig = new AudioRig([AudioRig.Effect("listed")]);

        // Play finds no player for an effect the controller was not given; the call must neither
        // throw nor create a voice.
        AudioRig.Effect("unlisted").Play();

        Assert.Empty(rig.Output.AllVoices);
    }

    [Fact]
    public void OnceDestroyedNeitherEffectsNorTheSwitchReachTheOutput()
    {
        SoundEffect hit = AudioRig.Effect("hit");
        var rig = new AudioRig([AudioRig.Effect("first"), hit]);
        // Taken before the destruction, so tearing down the controller must not write an event to
        // the output either.
        int events = rig.Output.Events.Count;

        rig.Harness.Scene.Destroy(rig.Root);
        hit.Play();
        rig.Preferences.ToggleSoundDisabled();

        Assert.Equal(events, rig.Output.Events.Count);
        // The switch now says off, yet the volume keeps its last value: the destroyed controller
        // no longer acts on the preference event.
        Assert.Equal(1f, rig.Output.MasterVolume);
    }
}
