/*
 * Pins down what one scene frame does: the order of its phases, the limits on its length and the
 * ban on nesting. SceneHarness steps a scene by a fixed frame time, and tests either log each
 * phase as it runs or read the scene's Time afterwards. The clamping test builds a bare Scene,
 * because the harness refuses the very frame times that it needs.
 */
namespace Tidefinder.Engine.Tests;

public sealed class FrameLoopTests
{
    [Fact]
    public void AFrameRunsItsPhasesInOrder()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        var log = new List<string>();
        SceneObject obj = scene.CreateObject("obj");
        Recorder first = Recorder.Add(obj, log, "A");
        first.StartTask(Every(Wait.NextFrame, "task", log));
        first.StartTask(Every(Wait.EndOfFrame, "end of frame", log));
        scene.BeforeUpdate += () => log.Add("BeforeUpdate");
        scene.AfterTasks += () => log.Add("AfterTasks");
        scene.RenderReady += () => log.Add("RenderReady");
        // Gets A's Start out of the way. B is added only afterwards, so its Start falls in the
        // measured frame, and the log is cleared just before that.
        harness.Step();
        Recorder.Add(obj, log, "B");
        scene.MainThread.Post(() => log.Add("posted"));
        log.Clear();

        harness.Step();

        Assert.Equal(
            ["posted", "B.Start", "BeforeUpdate", "A.Update", "B.Update", "task", "AfterTasks", "RenderReady", "end of frame"],
            log);
    }

    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(float.PositiveInfinity, 0.1f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FrameTimeIsClampedSoAStallNeverTeleportsTheGame(float frameSeconds, float expected)
    {
        var scene = new Scene(new SeededRandom(0));

        scene.Step(frameSeconds);
        // Two steps show that the total adds up clamped times: 0.5 counts as 0.1 twice, giving
        // 0.2.
        scene.Step(frameSeconds);

        Assert.Equal(expected, scene.Time.DeltaTime);
        Assert.Equal(2 * expected, scene.Time.TimeSinceStart, 1e-6f);
        Assert.Equal(2, scene.Time.FrameCount);
    }

    /// <summary>
    /// Partial frames round up: 0.05 / 0.02 = 2.5 gives 3. Exact multiples must not gain a frame
    /// from float rounding, so 0.5 / 0.02 stays 25, and zero or negative times step nothing.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.02f, 0.05f, 3)]
    [InlineData(0.1f, 0.1f, 1)]
    [InlineData(1f / 60f, 0f, 0)]
    [InlineData(1f / 60f, -2f, 0)]
    public void TheHarnessStepsTheFewestWholeFramesCoveringATime(float frameSeconds, float seconds, int frames)
    {
        var harness = new SceneHarness(frameSeconds);

        harness.StepSeconds(seconds);

        Assert.Equal(frames, harness.Scene.Time.FrameCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(0.25f)]
    [InlineData(float.NaN)]
    public void TheHarnessRefusesFramesTheSceneWouldClamp(float frameSeconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneHarness(frameSeconds));

    [Fact]
    public void AFrameCannotBeSteppedFromInsideAFrame()
    {
        var harness = new SceneHarness();
        // The inner Step throws inside the handler, and the exception travels out through the
        // outer Step.
        harness.Scene.BeforeUpdate += () => harness.Scene.Step(0.01f);

        Assert.Throws<InvalidOperationException>(() => harness.Step());
    }

    /// <summary>
    /// Waits before it logs, so starting the task adds no entry; the first comes when the wait is
    /// over.
    /// </summary>
    private static IEnumerator<Wait> Every(Wait wait, string entry, List<string> log)
    {
        while (true)
        {
            yield return wait;
            log.Add(entry);
        }
    }
}
