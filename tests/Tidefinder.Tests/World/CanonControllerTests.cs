/*
 * Checks a cannon that takes one of three lanes, never the one used last, and when triggered shows
 * a flash and then fires a ball down the beach. The last lane is static and shared by all cannons,
 * so each lane test sets it first, and Show overwrites it. GetCanonPosition chooses a lane without
 * storing it; GetLocalRange turns the stored lane into a band of X, from which Show draws the
 * cannon's place. The shot tests follow flash, sound and ball through time, and through hiding and
 * showing again.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;
using Lane = Tidefinder.World.CanonController.CanonPosition;

namespace Tidefinder.Tests.World;

public sealed class CanonControllerTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// An X of 9 lies outside every lane's band, so a cannon that used its spawn's X would fail.
    /// </summary>
    private static readonly Vector2 Spot = new(9f, 12f);

    /// <summary>
    /// One draw decides between the two lanes left: above 0.5 takes the leftmost of them, 0.5 or
    /// less the other. After Left, 0.9 gives Middle and 0.1 gives Right.
    /// </summary>
    [Theory]
    [InlineData(Lane.Middle, 0.51f, Lane.Left)]
    [InlineData(Lane.Middle, 0.5f, Lane.Right)]
    [InlineData(Lane.Left, 0.9f, Lane.Middle)]
    [InlineData(Lane.Left, 0.1f, Lane.Right)]
    [InlineData(Lane.Right, 1f, Lane.Left)]
    [InlineData(Lane.Right, 0f, Lane.Middle)]
    public void TheLaneChoiceNeverRepeatsTheLastLane(Lane last, float u, Lane expected)
    {
        var random = new ScriptedRandom(floats: [u]);
        CanonController canon = new ObstacleRig(random, Frame).Canon();
        CanonController.LastPosition = last;

        Lane chosen = canon.GetCanonPosition();

        Assert.Equal(expected, chosen);
        Assert.Equal(["f[0,1]"], random.Requests);
        // Choosing must leave the stored lane alone; it changes when a cannon is shown.
        Assert.Equal(last, CanonController.LastPosition);
    }

    [Theory]
    [InlineData(Lane.Left, -4f, -2.5f)]
    [InlineData(Lane.Middle, -0.75f, 0.75f)]
    [InlineData(Lane.Right, 2.5f, 4f)]
    public void EachLaneHasItsOwnBandAcrossTheBeach(Lane lane, float min, float max)
    {
        CanonController canon = new ObstacleRig(new ScriptedRandom(), Frame).Canon();
        // The band is looked up from the shared last lane, not from a lane kept by this cannon.
        CanonController.LastPosition = lane;

        Assert.Equal((min, max), canon.GetLocalRange());
    }

    /// <summary>At the application's start the last lane is the middle one, so the first cannon takes a side lane.</summary>
    [Theory]
    [InlineData(0.5f, -2.5f, Lane.Right, 2.5f)]
    [InlineData(0.75f, -4f, Lane.Left, -4f)]
    public void TheFirstCannonStandsInASideLaneAtItsSpawnsDistanceWhateverItsSpawnsX(
        float u, float x, Lane lane, float expectedX)
    {
        // The lane is drawn first, then X within that lane's band. The right-hand case lists its X
        // as -2.5, so it is negated here to 2.5.
        var random = new ScriptedRandom(floats: [u, lane == Lane.Right ? -x : x]);
        var rig = new ObstacleRig(random, Frame);
        CanonController canon = rig.Canon();
        CanonController.LastPosition = Lane.Middle;

        rig.Show(canon, Spot);

        Assert.Equal(lane, CanonController.LastPosition);
        Assert.Equal(["f[0,1]", lane == Lane.Right ? "f[2.5,4]" : "f[-4,-2.5]"], random.Requests);
        Assert.Equal(new Vector3(expectedX, Spot.Y, 0f), canon.Transform.LocalPosition);
        Assert.False(canon.Firing!.ActiveSelf);
    }

    [Fact]
    public void CannonsShownOneAfterAnotherNeverShareALaneEvenWhileTheEarlierIsStillShowing()
    {
        // A fixed seed makes the 60 showings, 20 for each cannon, the same on every run.
        var rig = new ObstacleRig(new SeededRandom(11), Frame);
        CanonController[] cannons = [rig.Canon(), rig.Canon(), rig.Canon()];
        CanonController.LastPosition = Lane.Middle;
        var lanes = new List<Lane>();

        for (int i = 0; i < 60; i++)
        {
            // Two stay on screen while the third is rebuilt, as on tiles scrolling past.
            CanonController next = cannons[i % cannons.Length];
            next.Deactivate();
            rig.Show(next, Spot);
            // The lane and its range must be read before the next cannon is shown, because that
            // overwrites the shared value.
            lanes.Add(CanonController.LastPosition);
            (float min, float max) = next.GetLocalRange();
            Assert.InRange(next.Transform.LocalPosition.X, min, max);
        }

        // The loop below compares neighbours only, so the first lane is checked here against the
        // Middle set at the start.
        Assert.NotEqual(Lane.Middle, lanes[0]);
        for (int i = 1; i < lanes.Count; i++)
        {
            Assert.NotEqual(lanes[i - 1], lanes[i]);
        }

        // Swapping between two lanes would also pass the checks above; this one requires all three
        // to turn up.
        Assert.Equal(3, lanes.Distinct().Count());
    }

    /// <summary>The flash leads by 0.06 s (three frames); then the ball eases 20 units down the beach over 0.9 s.</summary>
    [Fact]
    public void TheDetectorSetsOffTheFlashThenTheShotWithOneFireSoundAndTheNextShowingReloads()
    {
        var rig = new ObstacleRig(new SeededRandom(2), Frame);
        CanonController canon = rig.Canon();
        // The ball's place is local to its parent: zero when loaded, -20 on Y when landed.
        SceneObject ball = canon.CanonBall!;
        rig.Show(canon, Spot);

        rig.Trigger(canon, canon.GetComponent<BoxCollider2D>()!);
        (bool flash, int sounds, Vector3 at) afterTrigger = (canon.Firing!.ActiveSelf, rig.Plays(canon.FireSound), ball.Transform.LocalPosition);
        // Three steps of 0.02 s use up the flash's lead of 0.06 s. The sound belongs to the shot,
        // so the count read at the trigger is still 0.
        rig.Harness.Step(3);
        int soundsAfterFlash = rig.Plays(canon.FireSound);

        // Easing out: the first quarter of the flight covers more than half of the way.
        rig.Harness.StepSeconds(0.9f / 4f);
        float quarter = ball.Transform.LocalPosition.Y;
        // One second is more than the 0.675 s of flight left, so the ball has landed and no task
        // should remain.
        rig.Harness.StepSeconds(1f);
        Vector3 landed = ball.Transform.LocalPosition;
        bool flashAtEnd = canon.Firing.ActiveSelf;
        int tasksAtEnd = rig.Scene.RunningTaskCount;

        canon.Deactivate();
        rig.Show(canon, Spot);

        Assert.Equal((true, 0, Vector3.Zero), afterTrigger);
        Assert.Equal(1, soundsAfterFlash);
        Assert.InRange(quarter, -20f, -10f);
        Assert.Equal(new Vector3(0f, -20f, 0f), landed);
        Assert.True(flashAtEnd);
        Assert.Equal(0, tasksAtEnd);
        // Still one after the second Show: reloading puts the ball back and the flash out without
        // firing.
        Assert.Equal(1, rig.Plays(canon.FireSound));
        Assert.Equal((false, Vector3.Zero), (canon.Firing.ActiveSelf, ball.Transform.LocalPosition));
    }

    [Fact]
    public void ACannonHiddenBeforeItFiresStaysSilentAndReloadsWhenNextShown()
    {
        var rig = new ObstacleRig(new SeededRandom(4), Frame);
        CanonController canon = rig.Canon();
        rig.Show(canon, Spot);
        rig.Trigger(canon, canon.GetComponent<BoxCollider2D>()!);
        // One frame of the flash's three, so the cannon is hidden before its shot.
        rig.Harness.Step(1);

        canon.Deactivate();
        // Sixty frames are 1.2 s, longer than flash and flight together (0.96 s), so a shot left
        // pending would have been heard by now.
        rig.Harness.Step(60);
        rig.Show(canon, Spot);

        Assert.Equal(0, rig.Plays(canon.FireSound));
        Assert.Equal((false, Vector3.Zero), (canon.Firing!.ActiveSelf, canon.CanonBall!.Transform.LocalPosition));
        Assert.Equal(0, rig.Scene.RunningTaskCount);
    }
}
