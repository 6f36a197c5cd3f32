/*
 * Checks when DetectorTouch shows its guide picture and how the guide's timed entrance runs. The
 * tests use DetectorRig, set game state and input, then step the harness so the component can
 * react. The entrance runs as a scene task, so the running task count tells whether it has ended
 * or been cancelled.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.Rendering;
using Tidefinder.Run;
using Tidefinder.State;

namespace Tidefinder.Tests.Run;

public sealed class DetectorTouchTests
{
    [Theory]
    [InlineData(Game.State.Playing, "", true)]
    [InlineData(Game.State.Playing, "pointer", false)]
    [InlineData(Game.State.Playing, "keys", false)]
    [InlineData(Game.State.Paused, "", false)]
    [InlineData(Game.State.GameOver, "", false)]
    [InlineData(Game.State.None, "", false)]
    public void TheGuideIsWantedExactlyWhileARunPlaysUntouched(Game.State state, string touching, bool shown)
    {
        var rig = new DetectorRig().StartPlaying();
        rig.Run.Game.CurrentState = state;
        rig.Pointer(500f, held: touching == "pointer");
        rig.Scene.Input.SetKey(Key.Left, touching == "keys");

        rig.Harness.Step();

        Assert.Equal(shown, rig.Touch.ShowGuide());
        Assert.Equal(shown, rig.Touch.Showing);
        Assert.Equal(shown, rig.GuidePicture.Enabled);
    }

    [Fact]
    public void TheGuideWaitsHalfASecondThenFadesInWhileShrinkingToItsSize()
    {
        var rig = new DetectorRig().StartPlaying();
        Transform guide = rig.Touch.Transform;

        // The checkpoints add up to about 0.4, 0.65 and 0.95 seconds: inside the half-second wait,
        // during the fade, and after it. While waiting, the picture is already enabled but fully
        // transparent.
        rig.Harness.StepSeconds(0.4f);
        Assert.True(rig.GuidePicture.Enabled);
        Assert.Equal(0f, rig.GuidePicture.Color.A);

        rig.Harness.StepSeconds(0.25f);
        Assert.InRange(rig.GuidePicture.Color.A, 0.001f, 0.999f);
        Assert.InRange(guide.LocalScale.X, 1.001f, DetectorTouch.StartScale - 0.001f);

        rig.Harness.StepSeconds(0.3f);
        Assert.Equal(Color.White, rig.GuidePicture.Color);
        Assert.Equal(Vector3.One, guide.LocalScale);
        Assert.Equal(0, rig.Scene.RunningTaskCount);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void ATouchHidesTheGuideAtOnceAndLettingGoStartsTheSequenceOver(float touchAfter)
    {
        var rig = new DetectorRig().StartPlaying();
        // A touch at 0.3 seconds interrupts the wait, and one at 0.6 interrupts the fade.
        rig.Harness.StepSeconds(touchAfter);

        rig.Pointer(500f, held: true);
        rig.Harness.Step();
        Assert.False(rig.GuidePicture.Enabled);
        Assert.Equal(0, rig.Scene.RunningTaskCount);

        rig.Pointer(500f, held: false);
        // After release, 0.45 seconds is still within a fresh wait, so alpha must be 0. Had the
        // earlier sequence carried on, the total would be at least 0.75 seconds and the guide
        // would already be visible.
        rig.Harness.StepSeconds(0.45f);
        Assert.True(rig.GuidePicture.Enabled);
        Assert.Equal(0f, rig.GuidePicture.Color.A);
    }
}
