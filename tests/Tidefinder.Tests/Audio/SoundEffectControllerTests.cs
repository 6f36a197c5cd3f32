/*
 * Pins when a SoundEffectController plays and stops its looping sound as its holder is switched on
 * and off, and how the replay time repeats the play. The constructor hooks the sound's events, so
 * each play stores the scene time and each stop is counted. A test then sets the replay time,
 * activates the holder and steps the scene. xUnit builds a new instance for each case, so both
 * tallies start empty.
 */
using Tidefinder.Audio;
using Tidefinder.Engine;

namespace Tidefinder.Tests.Audio;

public sealed class SoundEffectControllerTests
{
    /// <summary>
    /// Steps are 0.05 s, so the 0.051 tolerance in the asserts lets a play land one step late, with
    /// a little room for float rounding.
    /// </summary>
    private readonly SceneHarness harness = new(0.05f);
    private readonly SoundEffect sound = AudioRig.Effect("detecting", loop: true);
    private readonly SceneObject holder;
    private readonly SoundEffectController controller;
    private readonly List<float> plays = [];
    private int stops;

    public SoundEffectControllerTests()
    {
        sound.OnPlay += () => plays.Add(harness.Scene.Time.TimeSinceStart);
        sound.OnStop += () => stops++;

        // Built inactive, as project data is, so the fields are in place before the first enabling.
        holder = harness.Scene.CreateObject("holder");
        holder.SetActive(false);
        controller = holder.AddComponent(new SoundEffectController(sound, replayTime: 0f));
    }

    /// <summary>
    /// Replay time, seconds stepped, expected play times. With 2 s over 5 s the next play would
    /// fall at 6 s, out of reach; zero or a negative time means a single play and no repeat.
    /// </summary>
    public static TheoryData<float, float, float[]> Replays => new()
    {
        { 2f, 5f, [0f, 2f, 4f] },
        { 0.5f, 1.6f, [0f, 0.5f, 1f, 1.5f] },
        { 0f, 5f, [0f] },
        { -1f, 5f, [0f] },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void ItPlaysOnEnablingAndAgainEveryReplayTimeWhileActive(float replayTime, float seconds, float[] expected)
    {
        controller.ReplayTime = replayTime;

        holder.SetActive(true);
        harness.StepSeconds(seconds);

        Assert.Equal(expected.Length, plays.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], plays[i], 0.051f);
        }
    }

    [Fact]
    public void EachEnablingPlaysOnceAndEachDisablingStops()
    {
        holder.SetActive(true);
        harness.StepSeconds(1f);
        holder.SetActive(false);
        holder.SetActive(true);
        harness.StepSeconds(1f);

        // The second enabling is still in force here, so its stop has not been counted.
        Assert.Equal((2, 1), (plays.Count, stops));
    }

    [Fact]
    public void DeactivatingEndsTheReplayAndReactivatingStartsItAfresh()
    {
        controller.ReplayTime = 2f;
        holder.SetActive(true);
        harness.StepSeconds(1f);

        holder.SetActive(false);
        harness.StepSeconds(5f);
        Assert.Equal((1, 1), (plays.Count, stops));

        holder.SetActive(true);
        float again = harness.Scene.Time.TimeSinceStart;
        harness.StepSeconds(2.5f);
        Assert.Equal(3, plays.Count);
        Assert.Equal(again + 2f, plays[2], 0.051f);
    }

    [Fact]
    public void TheReplayTimeIsReadAgainBeforeEachWait()
    {
        controller.ReplayTime = 2f;
        holder.SetActive(true);
        harness.StepSeconds(2.1f);

        // The wait already under way finishes at its old length; no further one starts.
        controller.ReplayTime = 0f;
        harness.StepSeconds(6f);

        Assert.Equal(3, plays.Count);
        Assert.Equal(4f, plays[2], 0.051f);
    }

    [Fact]
    public void ReEnablingTheComponentAloneNeverRunsTwoReplaysAtOnce()
    {
        controller.ReplayTime = 2f;
        holder.SetActive(true);
        harness.StepSeconds(0.5f);

        controller.Enabled = false;
        controller.Enabled = true;
        float again = harness.Scene.Time.TimeSinceStart;
        // Plays fall at about 0, 0.5, 2.5 and 4.5 s, and stepping ends at 4.7 s. A surviving first
        // replay would add plays near 2 and 4 s.
        harness.StepSeconds(4.2f);

        // One play per enabling, then one every 2 s from the last enabling: never a doubled beat.
        Assert.Equal(4, plays.Count);
        Assert.Equal(again + 2f, plays[2], 0.051f);
        Assert.Equal(again + 4f, plays[3], 0.051f);
    }
}
