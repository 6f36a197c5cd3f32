/*
 * Tests the falling melon from its waiting pose, through the detector's trigger and the drop, to
 * the landing. ScriptedRandom fixes the side drawn on showing and the spin drawn on triggering,
 * and ObstacleRig advances the drop by quarters, so positions and angles can be worked out by
 * hand. Values from the middle of the drop are stored before stepping on and asserted at the end.
 */
using System.Numerics;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;
using Side = Tidefinder.World.WatermelonController.Direction;

namespace Tidefinder.Tests.World;

public sealed class WatermelonControllerTests
{
    private const float XOffset = 4f;
    private const float YOffset = 6f;
    /// <summary>
    /// Degrees turned per frame at the start and at the end of the drop, for a spin draw of 1.
    /// </summary>
    private const float StartRotate = 10f;
    private const float EndRotate = 2f;

    /// <summary>A quarter of the 0.35 s drop: p steps 0.25, 0.5, 0.75, 1.</summary>
    private const float Frame = 0.0875f;

    /// <summary>
    /// An x other than 0 shows that the start x is ±4 itself and not an offset from the spot: the
    /// melon travels 5 across from the left but 3 from the right.
    /// </summary>
    private static readonly Vector2 Spot = new(1f, 5f);

    /// <summary>
    /// A draw of exactly 0.5 still comes from the left; 0.6 comes from the right.
    /// </summary>
    [Theory]
    [InlineData(0f, Side.Right, -XOffset)]
    [InlineData(0.5f, Side.Right, -XOffset)]
    [InlineData(0.6f, Side.Left, XOffset)]
    public void TheWaitingMelonHangsOffToADrawnSideAndFurtherAlongThanItsLandingSpot(float u, Side side, float startX)
    {
        var random = new ScriptedRandom(floats: [u]);
        var rig = new ObstacleRig(random, Frame);
        WatermelonController melon = rig.Watermelon(XOffset, YOffset, StartRotate, EndRotate);
        // A leftover angle, so the later check for 0 proves that showing resets the ball.
        melon.Ball!.Transform.LocalRotation = 70f;

        rig.Show(melon, Spot);

        Assert.Equal(["f[0,1]"], random.Requests);
        Assert.Equal(side, melon.CurrentDirection);
        Assert.Equal((new Vector2(startX, Spot.Y + YOffset), Spot), (melon.StartPos, melon.EndPos));
        Assert.Equal(new Vector3(startX, Spot.Y + YOffset, 0f), melon.Transform.LocalPosition);
        Assert.Equal(0f, melon.Ball.Transform.LocalRotation);
        Assert.False(melon.Sand!.ActiveSelf);
        Assert.True(melon.TriggerCollider!.Enabled);
    }

    /// <summary>
    /// Coming from the left (u = 0.5) the spin is negated: with a spin draw of 1 the melon turns by
    /// −(10 + (2 − 10) p) degrees each frame, −8, −6, −4 over the first three frames.
    /// </summary>
    [Fact]
    public void TheDetectorDropsTheMelonFallingEverFasterAndItLandsWithASplashAndOneSound()
    {
        var random = new ScriptedRandom(floats: [0.5f, 1f]);
        var rig = new ObstacleRig(random, Frame);
        WatermelonController melon = rig.Watermelon(XOffset, YOffset, StartRotate, EndRotate);
        rig.Show(melon, Spot);
        Vector2 start = melon.StartPos;

        rig.Trigger(melon, melon.TriggerCollider!);
        bool areaAfterTrigger = melon.TriggerCollider!.Enabled;
        // The trigger already played the first quarter, so two more steps bring p to 0.75.
        rig.Harness.Step(2);
        Vector3 threeQuarters = melon.Transform.LocalPosition;
        float turned = melon.Ball!.Transform.LocalRotation;
        (int sounds, bool splash) beforeLanding = (rig.Plays(melon.LandSound), melon.Sand!.ActiveSelf);
        // The first of these steps lands the melon. The other two would reveal a second sound or a
        // task still running.
        rig.Harness.Step(3);

        Assert.Equal(["f[0,1]", "f[0.8,1.2]"], random.Requests);
        Assert.False(areaAfterTrigger);
        // Sideways travel is even: −4 + 5 × 0.75 = −0.25. The height has covered just half its way
        // by then, from 11 to 8, so the fall must speed up towards the end.
        Assert.Equal(start.X + ((Spot.X - start.X) * 0.75f), threeQuarters.X, 4);
        Assert.Equal((start.Y + Spot.Y) / 2f, threeQuarters.Y, 4);
        Assert.Equal(-18f, turned, 3);
        Assert.Equal((0, false), beforeLanding);
        Assert.Equal((1, true), (rig.Plays(melon.LandSound), melon.Sand.ActiveSelf));
        Assert.Equal(new Vector3(Spot, 0f), melon.Transform.LocalPosition);
        Assert.Equal(0, rig.Scene.RunningTaskCount);
    }

    [Fact]
    public void AMelonHiddenMidDropStopsAtOnceAndHangsAtItsStartAgainWhenNextShown()
    {
        // Side, spin, then the side for the second showing; both sides draw 0.9, so the melon
        // hangs at x = 4 each time.
        var random = new ScriptedRandom(floats: [0.9f, 1.2f, 0.9f]);
        var rig = new ObstacleRig(random, Frame);
        WatermelonController melon = rig.Watermelon(XOffset, YOffset, StartRotate, EndRotate);
        rig.Show(melon, Spot);
        rig.Trigger(melon, melon.TriggerCollider!);

        melon.Deactivate();
        Vector3 hiddenAt = melon.Transform.LocalPosition;
        // Ten frames are 0.875 s, well past the 0.35 s drop, so a drop that went on while hidden
        // would have moved the melon and played its landing sound.
        rig.Harness.Step(10);
        Vector3 stillAt = melon.Transform.LocalPosition;
        rig.Show(melon, Spot);

        Assert.Equal(hiddenAt, stillAt);
        Assert.Equal(0, rig.Plays(melon.LandSound));
        Assert.Equal(new Vector3(XOffset, Spot.Y + YOffset, 0f), melon.Transform.LocalPosition);
        Assert.Equal(0f, melon.Ball!.Transform.LocalRotation);
        Assert.False(melon.Sand!.ActiveSelf);
        Assert.True(melon.TriggerCollider!.Enabled);
    }
}
