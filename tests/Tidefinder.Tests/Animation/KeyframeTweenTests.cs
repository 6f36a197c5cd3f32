using Tidefinder.Animation;
using Tidefinder.Engine;

namespace Tidefinder.Tests.Animation;

public sealed class KeyframeTweenTests
{
    // A sixteenth of a second is exact in binary, so frame times add up without rounding.
    private const float Frame = 1f / 16f;

    /// <summary>What the finish callback records.</summary>
    private const float Final = -1f;

    [Fact]
    public void EveryPlayStepsLikeAFreshKeyframeAnimationAndAWarmReplayAllocatesNothing()
    {
        var harness = new SceneHarness(Frame);
        var probe = harness.Scene.CreateObject("probe").AddComponent<TweenProbe>();
        harness.Step();

        probe.Tween.Play(probe);
        harness.Step(6);
        float[] first = [.. probe.Applied];
        probe.Applied.Clear();

        // A replay stopped half way must not leak into the next one.
        probe.Tween.Play(probe);
        harness.Step(2);
        probe.Tween.Stop();
        harness.Step();
        probe.Applied.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        probe.Tween.Play(probe);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        harness.Step(6);

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, Final], first);
        Assert.Equal(first, probe.Applied);
        Assert.Equal(0, allocated);
        Assert.False(probe.Tween.IsRunning);
    }

    [Fact]
    public void ADelayHoldsTheFirstStepAndBeginStopsARunningPlay()
    {
        var harness = new SceneHarness(Frame);
        var probe = harness.Scene.CreateObject("probe").AddComponent<TweenProbe>();
        probe.Tween.Delay = 2 * Frame;
        probe.Tween.Play(probe);
        harness.Step(2);

        Assert.Equal([0.25f], probe.Applied);

        probe.Tween.Begin(1f);
        harness.Step(2);

        Assert.False(probe.Tween.IsRunning);
        Assert.Equal([0.25f], probe.Applied);
        Assert.Throws<InvalidOperationException>(() => probe.Tween.Play(probe));
    }

    private sealed class TweenProbe : Component
    {
        public TweenProbe()
        {
            Tween = new KeyframeTween(Applied.Add, () => Applied.Add(Final));
            Tween.Begin(0f).Then(EasingMode.Linear, 1f, 4 * Frame);
        }

        public KeyframeTween Tween { get; }

        /// <summary>Room for every value the tests record, so recording never allocates.</summary>
        public List<float> Applied { get; } = new(64);
    }
}
