/*
 * Checks the offset that a sand castle's material carries while the castle is shown, triggered and
 * hidden. ObstacleRig builds castles from a template material, shows them at a spot and fires
 * their trigger, and each later harness step moves the animation on by one Frame. The tests read
 * the offset straight from the castle's own material, where 0 is fully up and a larger value is
 * deeper in the sand. Time comes from counted frames, so each reading belongs to a known moment of
 * the animation.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class SandCastleControllerTests
{
    /// <summary>A power of two: 4 frames are exactly the 0.25 s of the rise, 6 frames pass the 0.35 s of the settle.</summary>
    private const float Frame = 0.0625f;

    private static readonly Vector2 Spot = new(-1f, 3f);

    [Fact]
    public void EachCastleWaitsBuriedInItsOwnCopyOfTheTemplatesMaterial()
    {
        var template = new Material(SandCastleController.SandShader);
        // The tint is there to be found again on a copy, which shows that values set on the
        // template carry over.
        template.SetFloat("_Tint", 0.3f);
        var rig = new ObstacleRig(new SeededRandom(1), Frame);
        SandCastleController first = rig.SandCastle(0.8f, template);
        SandCastleController second = rig.SandCastle(0.6f, template);

        rig.Show(first, Spot);
        rig.Show(second, Spot + Vector2.UnitX);

        Material a = first.SpriteRenderer!.Material!;
        Material b = second.SpriteRenderer!.Material!;
        Assert.NotSame(a, b);
        Assert.NotSame(template, a);
        Assert.Equal((0.8f, 0.6f), (a.GetFloat(SandCastleController.OffsetName), b.GetFloat(SandCastleController.OffsetName)));
        Assert.Equal((SandCastleController.SandShader, 0.3f), (a.Shader, a.GetFloat("_Tint")));
        Assert.False(template.HasFloat(SandCastleController.OffsetName));
    }

    /// <summary>Frame 1 is the trigger's; frame 4 ends the rise, frame 5 is part-way through the settle.</summary>
    [Fact]
    public void TheDetectorPopsTheCastleFullyUpInAQuarterSecondAndItSettlesAtFivePercent()
    {
        var rig = new ObstacleRig(new SeededRandom(1), Frame);
        SandCastleController castle = rig.SandCastle(1f, new Material(SandCastleController.SandShader));
        rig.Show(castle, Spot);
        float Offset() => castle.SpriteRenderer!.Material!.GetFloat(SandCastleController.OffsetName);
        var offsets = new List<float>();

        rig.Trigger(castle, castle.GetComponent<BoxCollider2D>()!);
        offsets.Add(Offset());
        for (int frame = 2; frame <= 8; frame++)
        {
            rig.Harness.Step();
            offsets.Add(Offset());
        }

        // Twenty more frames give a second sound, a late change of offset or a task that does not
        // end time to show up in the checks below.
        rig.Harness.Step(20);

        Assert.Equal(1, rig.Plays(castle.PopupSound));
        Assert.InRange(offsets[0], 0.5f, 0.99f);
        Assert.True(offsets[1] < offsets[0] && offsets[2] < offsets[1]);
        Assert.Equal(0f, offsets[3], 6);
        // Frame 5 ends at 0.3125 s, which is 0.0625 s into the 0.1 s settle, so the offset has
        // left 0 but not yet reached 0.05.
        Assert.InRange(offsets[4], 0.001f, 0.049f);
        Assert.Equal([0.05f, 0.05f, 0.05f], offsets[5..].Select(o => MathF.Round(o, 6)));
        Assert.Equal(0.05f, Offset(), 6);
        Assert.Equal(0, rig.Scene.RunningTaskCount);
    }

    [Fact]
    public void ACastleHiddenMidRiseStopsAtOnceAndIsBuriedAgainWhenNextShown()
    {
        var rig = new ObstacleRig(new SeededRandom(1), Frame);
        SandCastleController castle = rig.SandCastle(0.9f, new Material(SandCastleController.SandShader));
        rig.Show(castle, Spot);
        rig.Trigger(castle, castle.GetComponent<BoxCollider2D>()!);
        Material own = castle.SpriteRenderer!.Material!;

        castle.Deactivate();
        float hiddenAt = own.GetFloat(SandCastleController.OffsetName);
        // Ten frames are 0.625 s, longer than the 0.35 s of rise and settle together, so an
        // animation still running would have moved the offset.
        rig.Harness.Step(10);
        float stillAt = own.GetFloat(SandCastleController.OffsetName);
        rig.Show(castle, Spot);

        Assert.Equal(hiddenAt, stillAt);
        Assert.InRange(hiddenAt, 0.01f, 0.89f);
        Assert.Same(own, castle.SpriteRenderer.Material);
        Assert.Equal(0.9f, own.GetFloat(SandCastleController.OffsetName));
        Assert.Equal(1, rig.Plays(castle.PopupSound));
    }
}
