/*
 * Checks a beach ball that waits at one side of the beach and rolls to the other when the detector
 * enters its trigger area. ScriptedRandom supplies fixed draws and logs each requested range,
 * which pins the order: the side when shown, the speed when triggered. ObstacleRig shows and
 * triggers the ball and steps fixed frames. Deactivate has to end a roll in progress, so that the
 * next Show can put the ball back at a start with a fresh draw.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.State;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class BeachBallControllerTests
{
    private const float XOffset = 3f;
    private const float RotateSpeed = 100f;

    /// <summary>A power of two, so 32 frames make exactly the 2 s of a roll drawn at 0.9.</summary>
    private const float Frame = 0.0625f;

    /// <summary>
    /// The X of 1.5 appears in no expected place: the ball takes its height from the spawn and its
    /// X from the side drawn.
    /// </summary>
    private static readonly Vector2 Spot = new(1.5f, 7f);

    /// <summary>
    /// A draw of exactly 0.5 still rolls right, from -3 to 3; anything tested above it rolls left.
    /// </summary>
    [Theory]
    [InlineData(0f, BeachBallController.Direction.Right, -XOffset)]
    [InlineData(0.5f, BeachBallController.Direction.Right, -XOffset)]
    [InlineData(0.51f, BeachBallController.Direction.Left, XOffset)]
    [InlineData(1f, BeachBallController.Direction.Left, XOffset)]
    public void TheWaitingBallSitsOffToOneSideWithItsTriggerAreaOnTheCentreLine(
        float u, BeachBallController.Direction direction, float startX)
    {
        var random = new ScriptedRandom(floats: [u]);
        var rig = new ObstacleRig(random, Frame);
        BeachBallController ball = rig.BeachBall(XOffset, RotateSpeed);
        // Leftovers set on purpose: Show must clear the rotation but replace just the X of the
        // area's offset, keeping its 0.25.
        ball.Transform.LocalRotation = 30f;
        ball.TriggerCollider!.Offset = new Vector2(0f, 0.25f);

        rig.Show(ball, Spot);

        Assert.Equal(["f[0,1]"], random.Requests);
        Assert.Equal(direction, ball.CurrentDirection);
        Assert.Equal((new Vector2(startX, Spot.Y), new Vector2(-startX, Spot.Y)), (ball.StartPosition, ball.EndPosition));
        Assert.Equal((new Vector3(startX, Spot.Y, 0f), 0f), (ball.Transform.LocalPosition, ball.Transform.LocalRotation));
        Assert.Equal(new Vector2(-startX, 0.25f), ball.TriggerCollider.Offset);
        Assert.True(ball.TriggerCollider.Enabled);
        // A ball at -3 with its area offset by +3 has that area centred on X 0, where the offset
        // cancels the ball's place.
        Assert.Equal(0f, ball.TriggerCollider.Bounds.Center.X, 5);
    }

    /// <summary>
    /// s = 0.9 makes the roll last 1.8 / 0.9 = 2 s: 32 frames, the first one being the trigger's. After 31
    /// the ball is 31/32 of the way and has turned 31 frames × 0.0625 s × 0.9 × 100 °/s against its roll.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1f)]
    [InlineData(0.9f, 1f)]
    public void TheDetectorSetsTheBallRollingAcrossInTwoSecondsAtADrawOfPointNine(float u, float spinSign)
    {
        var random = new ScriptedRandom(floats: [u, 0.9f]);
        var rig = new ObstacleRig(random, Frame);
        BeachBallController ball = rig.BeachBall(XOffset, RotateSpeed);
        rig.Show(ball, Spot);
        Vector2 start = ball.StartPosition;
        Vector2 end = ball.EndPosition;

        rig.Trigger(ball, ball.TriggerCollider!);
        bool areaAfterTrigger = ball.TriggerCollider!.Enabled;
        // With the trigger's frame this makes 31: a ball rolling right has covered 6 × 31/32 =
        // 5.8125 units and is at 2.8125.
        rig.Harness.Step(30);
        Vector3 nearlyThere = ball.Transform.LocalPosition;
        float turned = ball.Transform.LocalRotation;
        rig.Harness.Step();
        Vector3 arrived = ball.Transform.LocalPosition;
        // Ten frames beyond the arrival show that the ball neither overshoots nor keeps a task
        // running.
        rig.Harness.Step(10);

        Assert.Equal(["f[0,1]", "f[0.8,1.1]"], random.Requests);
        Assert.False(areaAfterTrigger);
        Assert.Equal(start.X + ((end.X - start.X) * 31f / 32f), nearlyThere.X, 4);
        // 31 × 0.0625 × 0.9 × 100 is 174.375 degrees, negative for a ball rolling right.
        Assert.Equal(spinSign * 31f * Frame * 0.9f * RotateSpeed, turned, 2);
        Assert.Equal(new Vector3(end, 0f), arrived);
        Assert.Equal(new Vector3(end, 0f), ball.Transform.LocalPosition);
        Assert.Equal(0, rig.Scene.RunningTaskCount);
        Assert.Equal(TriggerState.Triggered, ball.State);
    }

    [Fact]
    public void ABallHiddenMidRollStopsAtOnceAndItsNextShowingWaitsAtTheStartAgain()
    {
        // In order: side (right), speed, then the side of the second showing (left), which differs
        // so that a stale direction would be noticed.
        var random = new ScriptedRandom(floats: [0.2f, 1f, 0.8f]);
        var rig = new ObstacleRig(random, Frame);
        BeachBallController ball = rig.BeachBall(XOffset, RotateSpeed);
        rig.Show(ball, Spot);
        rig.Trigger(ball, ball.TriggerCollider!);
        rig.Harness.Step(5);

        ball.Deactivate();
        Vector3 hiddenAt = ball.Transform.LocalPosition;
        rig.Harness.Step(5);
        // Taken before the second Show, which moves the ball back and would hide the evidence.
        int tasksWhileHidden = rig.Scene.RunningTaskCount;
        Vector3 stillAt = ball.Transform.LocalPosition;
        rig.Show(ball, Spot);

        Assert.Equal(0, tasksWhileHidden);
        Assert.Equal(hiddenAt, stillAt);
        Assert.Equal(BeachBallController.Direction.Left, ball.CurrentDirection);
        Assert.Equal((new Vector3(XOffset, Spot.Y, 0f), 0f), (ball.Transform.LocalPosition, ball.Transform.LocalRotation));
        Assert.True(ball.TriggerCollider!.Enabled);
        Assert.Equal(TriggerState.Untriggered, ball.State);
    }

    [Fact]
    public void ARollingBallAllocatesNothingPerFrame()
    {
        var rig = new ObstacleRig(new SeededRandom(5), Frame);
        BeachBallController ball = rig.BeachBall(XOffset, RotateSpeed);
        rig.Show(ball, Spot);
        rig.Trigger(ball, ball.TriggerCollider!);
        // Two frames let one-time allocations happen before measuring starts.
        rig.Harness.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Even the fastest draw, 1.1, rolls for 1.8 / 1.1 = 1.64 s, about 26 frames, so these 20
        // all fall within the roll.
        rig.Harness.Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, rig.Scene.RunningTaskCount);
    }
}
