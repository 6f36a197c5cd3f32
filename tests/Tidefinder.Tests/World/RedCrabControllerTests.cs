/*
 * Checks the red crab's two independent motions: a sideways walk computed from a phase by a
 * triangle wave, and a picture cycle run as a scene task. Each showing draws a starting phase and
 * then a speed, which the scripted random source supplies. Crab builds the controller with fixed
 * settings and hides it, so each test decides when a showing starts.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class RedCrabControllerTests
{
    private static readonly Sprite[] Walk = [new("walk0", 1f, 1f), new("walk1", 1f, 1f), new("walk2", 1f, 1f)];

    /// <summary>
    /// The wave rises as 2p - 1 up to phase 1 and falls as 3 - 2p up to 2. Other phases wrap by 2
    /// first: 3.25 becomes 1.25 and gives 0.5, and -0.25 becomes 1.75 and gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.25f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0f)]
    [InlineData(2f, -1f)]
    [InlineData(3.25f, 0.5f)]
    [InlineData(-0.25f, -0.5f)]
    public void TheWalkIsATriangleWaveFromMinusOneToOneAndBackEveryTwoUnitsOfPhase(float phase, float expected)
    {
        Assert.Equal(expected, RedCrabController.Wave(phase), 5);
    }

    /// <summary>
    /// Draws 0.25 (phase) then 0.4 (speed 1 + 0.4 × 0.5 = 1.2). After one frame of 0.05 s the phase is
    /// 0.25 + 1.2 × 0.05 = 0.31, so the crab stands at 2 × (2 × 0.31 − 1) = −0.76 across, at its spawn's y.
    /// </summary>
    [Fact]
    public void EachShowingDrawsAPhaseAndASpeedAndTheCrabWalksAcrossThePoolsCentreLine()
    {
        var random = new ScriptedRandom(floats: [0.25f, 0.4f]);
        var harness = new SceneHarness(0.05f, random);
        RedCrabController crab = Crab(harness.Scene);
        // A leftover turn, so that the reset to 0 on showing can be seen.
        crab.Transform.LocalRotation = 45f;

        // Only the spawn's y survives: x comes from the wave and z ends at 0.
        crab.Activate(new EntitySpawn(EntityType.CrabRed, new Vector3(3f, 6f, 0.5f)));
        harness.Step();

        Assert.Equal(["f[0,1]", "f[-1,1]"], random.Requests);
        Assert.Equal((0.25f, 1.2f, 0f), (crab.RandOffset, crab.Speed, crab.Transform.LocalRotation));
        Vector3 at = crab.Transform.LocalPosition;
        Assert.Equal(-0.76f, at.X, 4);
        Assert.Equal((6f, 0f), (at.Y, at.Z));
    }

    /// <summary>Pictures every 0.12 s at frames of 0.05 s: the cycle steps at 0 s, 0.15 s and 0.30 s.</summary>
    [Fact]
    public void TheWalkCycleStepsThroughThePicturesStopsWhenHiddenAndCarriesOnAtTheNextShowing()
    {
        // Two draws for each of the two showings.
        var random = new ScriptedRandom(floats: [0f, 0f, 0f, 0f]);
        var harness = new SceneHarness(0.05f, random);
        RedCrabController crab = Crab(harness.Scene);
        var seen = new List<string>();
        void Look() => seen.Add(crab.SpriteRenderer!.Sprite?.Name ?? "-");

        crab.Activate(new EntitySpawn(EntityType.CrabRed, Vector3.Zero));
        Look();
        harness.Step(2);
        Look();
        harness.Step(2);
        Look();
        crab.Deactivate();
        int tasksWhileHidden = harness.Scene.RunningTaskCount;
        // Four frames are 0.2 s, longer than one picture lasts, so a cycle still running would
        // change the picture.
        harness.Step(4);
        Look();
        crab.Activate(new EntitySpawn(EntityType.CrabRed, Vector3.Zero));
        Look();

        // The index moves on before a picture is shown, so the first is walk1, not walk0. It is
        // still walk1 at 0.10 s and walk2 at 0.20 s; the next showing carries on and wraps to
        // walk0.
        Assert.Equal(["walk1", "walk1", "walk2", "walk2", "walk0"], seen);
        Assert.Equal(0, tasksWhileHidden);
        Assert.Equal(0, crab.Index);
    }

    [Fact]
    public void ACrabWithoutPicturesStillWalks()
    {
        var random = new ScriptedRandom(floats: [0.5f, 0f]);
        var harness = new SceneHarness(0.05f, random);
        RedCrabController crab = Crab(harness.Scene, images: []);

        crab.Activate(new EntitySpawn(EntityType.CrabRed, Vector3.Zero));
        harness.Step();

        // With no pictures the cycle task is not left running, yet the walk goes on: speed 1 takes
        // the phase from 0.5 to 0.55, so x is 0.2.
        Assert.Equal(0, harness.Scene.RunningTaskCount);
        Assert.Equal(2f * ((2f * 0.55f) - 1f), crab.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Null means the three standard pictures, while an empty array really means none. With these
    /// settings x stays within -2 to 2 and the speed within 0.5 to 1.5.
    /// </summary>
    private static RedCrabController Crab(Scene scene, Sprite[]? images = null)
    {
        SceneObject obj = scene.CreateObject("crab");
        RedCrabController crab = obj.AddComponent(new RedCrabController(
            EntityType.CrabRed, obj.AddComponent<SpriteRenderer>(), images ?? Walk, moveSpeed: 1f, speedRange: 0.5f, moveRange: 2f, frameTime: 0.12f));
        crab.Deactivate();
        return crab;
    }
}
