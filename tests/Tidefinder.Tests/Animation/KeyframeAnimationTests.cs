/*
 * Checks frame by frame how KeyframeAnimation.Run drives a calculator: which value is applied in
 * which frame, and when the final callback comes. AnimationProbe starts the routine as a task from
 * its Update and logs every callback with its frame number, while SceneHarness steps the scene in
 * fixed frames. The allocation test leaves the task system out and advances the routine by hand.
 */
using System.Globalization;
using Tidefinder.Animation;
using Tidefinder.Engine;

namespace Tidefinder.Tests.Animation;

public sealed class KeyframeAnimationTests
{
    // A sixteenth of a second is exact in binary, so frame times add up without rounding.
    private const float Frame = 1f / 16f;

    /// <summary>
    /// Each frame adds 0.0625 s. Over 0.25 s that is a quarter per frame; over 0.2 s it is 0.3125,
    /// and the fourth frame's 1.25 is clamped to 1.
    /// </summary>
    public static TheoryData<float, string[]> Animations => new()
    {
        // Ends exactly on a frame: that frame shows the target, the next one applies the final value.
        { 0.25f, ["1:0.25", "2:0.5", "3:0.75", "4:1", "5:final"] },
        // Ends between frames: the frame that passes the end shows the clamped target.
        { 0.2f, ["1:0.3125", "2:0.625", "3:0.9375", "4:1", "5:final"] },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void TheFirstValueIsOneFrameInAndTheFinalValueComesTheFrameAfterFinishing(float duration, string[] expected)
    {
        var harness = new SceneHarness(Frame);
        var probe = harness.Scene.CreateObject("probe").AddComponent<AnimationProbe>();
        probe.Duration = duration;

        // More frames than the five expected entries, so a callback that came again after the end
        // would show up in the list.
        harness.Step(8);

        Assert.Equal(expected, probe.Applied);
        Assert.False(probe.Task.IsRunning);
    }

    [Fact]
    public void ATaskStartedLaterCountsTimeFromItsOwnFirstFrame()
    {
        var harness = new SceneHarness(Frame);
        var probe = harness.Scene.CreateObject("probe").AddComponent<AnimationProbe>();
        probe.Duration = 0.125f;
        probe.StartOnFrame = 3;

        harness.Step(6);

        // A duration of 0.125 s is two frames, so frame 3, in which the task starts, already shows
        // half.
        Assert.Equal(["3:0.5", "4:1", "5:final"], probe.Applied);
    }

    [Fact]
    public void ARunningAnimationAllocatesNothingPerFrame()
    {
        var harness = new SceneHarness(Frame);
        harness.Step(1);
        var calculator = new EasyKeyframeCalculator(0f);
        // At a sixteenth of a second each, 200 calls amount to 12.5 s, far from the end at 1,000
        // s, so only the running state is measured.
        calculator.AddKeyframe(EasingMode.EaseInOut, 1f, 1_000f);
        float last = 0f;
        IEnumerator<Wait> routine = KeyframeAnimation.Run(harness.Scene.Time, calculator, value => last = value, () => last = -1f);
        // Runs the routine to its first yield before measuring, so its one-time start-up cost is
        // not counted.
        routine.MoveNext();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            routine.MoveNext();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(last, 0f, 1f);
        // Proves that values really were applied; a routine that did nothing would also allocate
        // nothing.
        Assert.True(last > 0f);
    }

    private sealed class AnimationProbe : Component
    {
        public float Duration { get; set; }

        public int StartOnFrame { get; set; } = 1;

        public List<string> Applied { get; } = [];

        public FrameTask Task { get; private set; }

        protected override void Update()
        {
            // Update runs every frame, so the exact match is what starts the task only once.
            if (Time.FrameCount != StartOnFrame)
            {
                return;
            }

            var calculator = new EasyKeyframeCalculator(0f);
            calculator.AddKeyframe(EasingMode.Linear, 1f, Duration);
            // The lambdas read FrameCount when they are called, so each entry carries the frame it
            // was applied in. The invariant culture keeps the decimal point the same on every
            // machine.
            Task = StartTask(KeyframeAnimation.Run(
                Time,
                calculator,
                value => Applied.Add(Time.FrameCount + ":" + value.ToString(CultureInfo.InvariantCulture)),
                () => Applied.Add(Time.FrameCount + ":final")));
        }
    }
}
