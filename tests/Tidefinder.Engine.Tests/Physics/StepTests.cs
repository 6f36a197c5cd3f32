using System.Numerics;
using Tidefinder.Engine.Physics;

namespace Tidefinder.Engine.Tests.Physics;

public sealed class StepTests
{
    public static TheoryData<float[], int[]> FrameCases => new()
    {
        // frame times → physics steps run by the end of each frame
        { [0.07f], [3] },
        { [0.07f, 0.01f], [3, 4] },
        { [0.01f, 0.01f, 0.01f], [0, 1, 1] },
        { [1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f], [0, 1, 2, 3, 4, 5] },
        { [0.1f, 0.1f], [5, 10] },
        { [0.5f], [5] },
    };

    [Theory]
    [MemberData(nameof(FrameCases))]
    public void FramesRunAsManyFixedStepsAsTheirTimeCoversAndCarryTheRest(float[] frames, int[] stepsAfter)
    {
        var rig = new PhysicsRig();
        rig.Box("detector", Vector2.Zero, Vector2.One, moving: true);
        rig.Box("site", new Vector2(0.5f, 0f), Vector2.One, trigger: true);
        ContactLog log = rig.Scene.Find("detector")!.GetComponent<ContactLog>()!;

        var seen = new int[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            rig.Scene.Step(frames[i]);
            seen[i] = rig.World.StepCount;
        }

        // Every step reports the standing overlap: the enter in the first, one stay in each later one.
        Assert.Equal(stepsAfter, seen);
        Assert.Equal(Math.Min(1, seen[^1]), rig.Count("detector", "enter"));
        Assert.Equal(Math.Max(0, seen[^1] - 1), log.StayTimes.Count);
        Assert.All(log.StayTimes, time => Assert.Equal(Time.FixedDeltaTime, time));
    }

    [Fact]
    public void EventsOfEachStepAreDeliveredBeforeTheNextStepRuns()
    {
        // A long frame of three steps; the handler switches the site off on its first stay.
        var rig = new PhysicsRig();
        rig.Box("detector", Vector2.Zero, Vector2.One, moving: true);
        BoxCollider2D site = rig.Box("site", new Vector2(0.5f, 0f), Vector2.One, trigger: true);
        site.GetComponent<ContactLog>()!.OnStay = () => site.Enabled = false;

        rig.Scene.Step(0.07f);

        Assert.Equal(["1 detector enter site", "2 detector stay site", "2 detector exit site"], rig.Heard("detector"));
    }

    [Fact]
    public void ARigidbodyFollowsItsTargetsAndCarriesItsCollidersAlong()
    {
        // A bar 4 long lying along x; a small area 1.5 above its pivot is only reached once it stands up.
        var rig = new PhysicsRig();
        BoxCollider2D bar = rig.Box("bar", Vector2.Zero, new Vector2(4f, 0.2f), moving: true);
        rig.Box("mark", new Vector2(0f, 1.5f), new Vector2(0.1f, 0.1f), trigger: true);
        Rigidbody2D body = bar.GetComponent<Rigidbody2D>()!;
        rig.Harness.Step();
        Assert.Empty(rig.Heard("bar"));

        body.MoveRotation(-90f);
        Assert.Equal(0f, body.Rotation);
        rig.Harness.Step();
        Assert.Equal(-90f, body.Rotation);
        Assert.Equal(-90f, bar.Transform.Rotation);
        Assert.Equal(["2 bar enter mark"], rig.Heard("bar"));

        body.MovePosition(new Vector2(3f, 0f));
        rig.Harness.Step(2);
        Assert.Equal(new Vector2(3f, 0f), body.Position);
        Assert.Equal(["2 bar enter mark", "3 bar exit mark"], rig.Heard("bar"));
    }

    public static TheoryData<float, float, float, float, float> VelocityCases => new()
    {
        // velocity x, velocity y, angular velocity, target x (NaN: none) → expected x after 10 steps
        { 5f, -2f, 30f, float.NaN, 1f },
        { 0f, 0f, 0f, float.NaN, 0f },

        // The target wins its step; velocity carries on from there in the other nine.
        { 5f, 0f, 0f, 10f, 10.9f },
    };

    [Theory]
    [MemberData(nameof(VelocityCases))]
    public void WithoutATargetAStepMovesTheBodyByItsVelocity(float vx, float vy, float spin, float targetX, float expectedX)
    {
        var rig = new PhysicsRig();
        Rigidbody2D body = rig.Box("body", Vector2.Zero, Vector2.One, moving: true).GetComponent<Rigidbody2D>()!;
        body.Velocity = new Vector2(vx, vy);
        body.AngularVelocity = spin;
        if (!float.IsNaN(targetX))
        {
            body.MovePosition(new Vector2(targetX, 0f));
        }

        rig.Harness.Step(10);

        float seconds = 10 * Time.FixedDeltaTime;
        Assert.Equal(expectedX, body.Position.X, 3);
        Assert.Equal(vy * seconds, body.Position.Y, 3);
        Assert.Equal(spin * seconds, body.Rotation, 3);
    }

    [Fact]
    public void AColliderUnderAScaledParentTouchesWithItsScaledSize()
    {
        var rig = new PhysicsRig();
        SceneObject parent = rig.Scene.CreateObject("parent");
        BoxCollider2D box = rig.Box("box", Vector2.Zero, Vector2.One, trigger: true);
        box.SceneObject.SetParent(parent);
        rig.Box("probe", new Vector2(1.5f, 0f), new Vector2(0.1f, 0.1f), moving: true);
        rig.Harness.Step();
        Assert.Empty(rig.Heard("probe"));

        parent.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        rig.Harness.Step();

        Assert.Equal(["2 probe enter box"], rig.Heard("probe"));
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.07f)]
    [InlineData(0.25f)]
    public void AnAreaRidingItsParentPastABodyTouchesItOnlyWhileTheirShapesDo(float pace)
    {
        // The area rides a parent moved a little every step, as entities ride the beach; then it jumps.
        var rig = new PhysicsRig();
        SceneObject beach = rig.Scene.CreateObject("beach");
        BoxCollider2D area = rig.Box("area", new Vector2(3.013f, 0f), Vector2.One, trigger: true);
        area.SceneObject.SetParent(beach);
        rig.Box("detector", Vector2.Zero, Vector2.One, moving: true);

        // The shapes' skin makes boxes about 0.02 apart touch; gaps near that are not judged.
        for (float x = 0f; x > -6f; x -= pace)
        {
            beach.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            rig.Harness.Step();
            float gap = MathF.Abs(area.Transform.Position.X) - 1f;
            if (gap < 0.01f || gap > 0.03f)
            {
                Assert.True((rig.World.ContactCount == 1) == (gap < 0.01f), $"gap {gap} at pace {pace}");
            }
        }

        Assert.Equal(1, rig.Count("detector", "enter"));
        Assert.Equal(1, rig.Count("detector", "exit"));

        beach.Transform.LocalPosition = new Vector3(-2.6f, 0f, 0f);
        rig.Harness.Step();
        Assert.Equal(1, rig.World.ContactCount);
        beach.Transform.LocalPosition = new Vector3(-8f, 0f, 0f);
        rig.Harness.Step();
        Assert.Equal(0, rig.World.ContactCount);
        Assert.Equal(2, rig.Count("detector", "exit"));
    }
}
