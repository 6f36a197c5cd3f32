/*
 * Checks a crab that rests at a drawn place with a still picture and, once triggered, flees to one
 * side with a scurry sound while its scuttle pictures cycle. Scripted draws fix first the resting
 * place, then the side. The two motions end differently: the flee stops after 0.6 s, while the
 * pictures run on until Deactivate. The tests read position, picture and running tasks between
 * steps to tell the two apart.
 */
using System.Numerics;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class BlueCrabControllerTests
{
    private const float SpawnRange = 2f;
    private const float MoveRange = 5f;

    /// <summary>Two frames per scuttle picture.</summary>
    private const float FrameTime = 0.125f;

    private const float Frame = 0.0625f;

    private static readonly Vector2 Spot = new(3f, 4f);
    private static readonly Sprite Still = new("still", 1f, 1f);
    private static readonly Sprite[] Scuttle = [new("s0", 1f, 1f), new("s1", 1f, 1f), new("s2", 1f, 1f)];

    /// <summary>
    /// The draw is scaled by the spawn range: 0.75 × 2 = 1.5. The spawn's own X of 3 plays no part.
    /// </summary>
    [Theory]
    [InlineData(-1f, -2f)]
    [InlineData(0f, 0f)]
    [InlineData(0.75f, 1.5f)]
    public void TheWaitingCrabRestsAtADrawnPlaceAcrossTheBeachAtItsSpawnsDistance(float r, float x)
    {
        var random = new ScriptedRandom(floats: [r]);
        var rig = new ObstacleRig(random, Frame);
        BlueCrabController crab = rig.BlueCrab(SpawnRange, MoveRange, FrameTime, Still, Scuttle);
        crab.Transform.LocalRotation = 20f;

        rig.Show(crab, Spot);

        Assert.Equal(["f[-1,1]"], random.Requests);
        Assert.Equal((new Vector3(x, Spot.Y, 0f), 0f), (crab.Transform.LocalPosition, crab.Transform.LocalRotation));
        Assert.Same(Still, crab.SpriteRenderer!.Sprite);
        Assert.Equal(0, rig.Plays(crab.ScurrySound));
    }

    /// <summary>The flee lasts 0.6 s: the trigger frame and 3 more put it at 0.25 / 0.6 of the way; it ends by frame 10.</summary>
    [Theory]
    [InlineData(0.5f, -1f)]
    [InlineData(0.75f, 1f)]
    public void TheDetectorSendsTheCrabFleeingToASideByADrawWithOneScurry(float u, float side)
    {
        // The first draw rests the crab at X 1; the second picks the side, where 0.5 still means
        // left.
        var random = new ScriptedRandom(floats: [0.5f, u]);
        var rig = new ObstacleRig(random, Frame);
        BlueCrabController crab = rig.BlueCrab(SpawnRange, MoveRange, FrameTime, Still, Scuttle);
        rig.Show(crab, Spot);
        float startX = crab.Transform.LocalPosition.X;

        rig.Trigger(crab, crab.GetComponent<BoxCollider2D>()!);
        rig.Harness.Step(3);
        float partWay = crab.Transform.LocalPosition.X;
        // Eleven frames with the trigger's are 0.6875 s, past the end of the flee; the ten after
        // them must not move the crab.
        rig.Harness.Step(7);
        Vector3 fled = crab.Transform.LocalPosition;
        rig.Harness.Step(10);

        Assert.Equal(["f[-1,1]", "f[0,1]"], random.Requests);
        Assert.Equal(1, rig.Plays(crab.ScurrySound));
        // Four frames are 0.25 s, so the crab has gone 5 × 0.25 / 0.6 = 2.08 units, to about -1.08
        // or 3.08.
        Assert.Equal(startX + (side * MoveRange * 0.25f / 0.6f), partWay, 4);
        Assert.Equal(new Vector3(startX + (side * MoveRange), Spot.Y, 0f), fled);
        Assert.Equal(fled, crab.Transform.LocalPosition);
    }

    [Fact]
    public void TheScuttleCyclesPastTheEndOfTheFleeUntilHiddenAndCarriesOnAtTheNextFlee()
    {
        // Two showings, each drawing a place and then a side.
        var random = new ScriptedRandom(floats: [0f, 0f, 0f, 0f]);
        var rig = new ObstacleRig(random, Frame);
        BlueCrabController crab = rig.BlueCrab(SpawnRange, MoveRange, FrameTime, Still, Scuttle);
        var seen = new List<string>();
        void Look() => seen.Add(crab.SpriteRenderer!.Sprite!.Name);
        rig.Show(crab, Spot);
        BoxCollider2D area = crab.GetComponent<BoxCollider2D>()!;

        rig.Trigger(crab, area);
        // The index moves on before a picture is shown, so the first one seen is s1 and not s0.
        Look();
        rig.Harness.Step(2);
        Look();
        rig.Harness.Step(2);
        Look();
        // Twenty frames are ten picture changes, from s0 round to s1. That index survives hiding,
        // so the second flee begins at s2.
        rig.Harness.Step(20);
        // The flee's task has ended by now; the one left is the picture cycle, which Deactivate
        // must stop.
        int tasksAfterFlee = rig.Scene.RunningTaskCount;
        crab.Deactivate();
        int tasksWhileHidden = rig.Scene.RunningTaskCount;
        rig.Show(crab, Spot);
        Look();
        rig.Trigger(crab, area);
        Look();

        Assert.Equal(["s1", "s2", "s0", "still", "s2"], seen);
        Assert.Equal((1, 0), (tasksAfterFlee, tasksWhileHidden));
        Assert.Equal(2, crab.Index);
        Assert.Equal(2, rig.Plays(crab.ScurrySound));
    }

    [Fact]
    public void ACrabHiddenMidFleeStopsAtOnceAndRestsAgainWhenNextShown()
    {
        // Rest at the centre, flee right, then rest at +2 in the next showing.
        var random = new ScriptedRandom(floats: [0f, 1f, 1f]);
        var rig = new ObstacleRig(random, Frame);
        BlueCrabController crab = rig.BlueCrab(SpawnRange, MoveRange, FrameTime, Still, Scuttle);
        rig.Show(crab, Spot);
        rig.Trigger(crab, crab.GetComponent<BoxCollider2D>()!);
        rig.Harness.Step(2);

        crab.Deactivate();
        Vector3 hiddenAt = crab.Transform.LocalPosition;
        // Ten frames are 0.625 s, longer than a whole flee, so one still running would show up as
        // movement.
        rig.Harness.Step(10);
        Vector3 stillAt = crab.Transform.LocalPosition;
        rig.Show(crab, Spot);

        Assert.Equal(hiddenAt, stillAt);
        // Confirms that the crab was hidden on its way, neither at its start nor at the end of the
        // flee.
        Assert.InRange(hiddenAt.X, 0.1f, MoveRange - 0.1f);
        Assert.Equal(new Vector3(SpawnRange, Spot.Y, 0f), crab.Transform.LocalPosition);
        Assert.Same(Still, crab.SpriteRenderer!.Sprite);
    }
}
