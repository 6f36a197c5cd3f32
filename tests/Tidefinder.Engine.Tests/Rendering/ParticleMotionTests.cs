/*
 * Checks where particles travel: simulation space, gravity, drag and the emitter's transform.
 * Tests start from the Heading settings, which release one particle in a fixed direction, so its
 * position can be compared with a value worked out by hand. The first step only gives birth to the
 * particle at age zero; the time stepped afterwards is its flight time. Transforms that should
 * affect the birth are therefore set before that step, and those that should affect only the
 * flight are set after it.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Rendering;

public sealed class ParticleMotionTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The expected heights come from closed formulas, so all three frame lengths must reach the
    /// same position within the tolerance.
    /// </summary>
    private static readonly float[] FrameRates = [1f / 30f, 1f / 60f, 1f / 120f];

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f, 2.5f)]
    [InlineData(ParticleSimulationSpace.World, 0.5f, 0f)]
    public void LocalParticlesFollowAMovingEmitterWhileWorldParticlesStayBehind(ParticleSimulationSpace space, float x, float y)
    {
        var rig = new ParticleRig(Heading(space, direction: 0f, speed: 1f));
        rig.Step();
        Assert.Equal(Vector2.Zero, Assert.Single(rig.Positions));

        // Half a second of flight along +x, while the emitter jumps away and turns a quarter.
        rig.Object.Transform.LocalPosition = new Vector3(5f, 2f, 0f);
        rig.Object.Transform.LocalRotation = 90f;
        // The particle flies 0.5 along its own +x. In local space the quarter turn makes that (0,
        // 0.5), and the move adds (5, 2), giving (5, 2.5). In world space it stays at (0.5, 0).
        rig.StepSeconds(0.5f);

        AssertNear(new Vector2(x, y), Assert.Single(rig.Positions));
    }

    /// <summary>
    /// The rows are a doubled and turned emitter, one mirrored by a negative x scale, and one left
    /// at the identity.
    /// </summary>
    public static TheoryData<Vector2, float, Vector2> Placements => new()
    {
        { new Vector2(3f, 1f), 90f, new Vector2(2f, 2f) },
        { new Vector2(-1f, 4f), 30f, new Vector2(-1.5f, 1.5f) },
        { Vector2.Zero, 0f, Vector2.One },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void BothSpacesDrawTheSameParticleWhileTheEmitterHoldsStill(Vector2 position, float rotation, Vector2 scale)
    {
        // A world particle is let go through the emitter's transform and a local one is drawn through it;
        // until the emitter moves, each corner of the two quads must coincide, mirrored emitters included.
        ParticleSettings settings = Heading(ParticleSimulationSpace.Local, direction: 30f, speed: 1.5f) with
        {
            StartSize = ParticleRange.Constant(0.4f),
            StartRotation = ParticleRange.Constant(20f),
            AngularVelocity = ParticleRange.Constant(45f),
            Gravity = 3f,
            Drag = 0.5f,
        };
        var local = new ParticleRig(settings);
        var world = new ParticleRig(settings with { SimulationSpace = ParticleSimulationSpace.World });
        foreach (ParticleRig rig in new[] { local, world })
        {
            // Placed before the first step, since a world particle takes the emitter's transform
            // at birth and would otherwise start from the origin.
            rig.Object.Transform.LocalPosition = new Vector3(position, 0f);
            rig.Object.Transform.LocalRotation = rotation;
            rig.Object.Transform.LocalScale = new Vector3(scale, 1f);
        }

        local.Step();
        world.Step();
        AssertSameQuad(Assert.Single(local.Drawn), Assert.Single(world.Drawn));

        // Compares after every ten frames, up to forty, so a drift between the spaces in motion,
        // spin or drag shows up along the way.
        for (int frame = 0; frame < 40; frame += 10)
        {
            local.Step(10);
            world.Step(10);
            AssertSameQuad(Assert.Single(local.Drawn), Assert.Single(world.Drawn));
        }
    }

    /// <summary>
    /// Without drag the first row is 4 × 0.6 - 9.8 × 0.36 / 2 = 0.636. Negative gravity lifts the
    /// particle, giving 1 after one second. With drag 1.5 and no gravity, r is about 0.517913, and
    /// 3 × r gives 1.553740.
    /// </summary>
    [Theory]
    [InlineData(9.8f, 0f, 4f, 0.6f, 0.636f)]
    [InlineData(-2f, 0f, 0f, 1f, 1f)]
    [InlineData(9.8f, 2f, 4f, 0.6f, 0.169686f)]
    [InlineData(0f, 1.5f, 3f, 1f, 1.553740f)]
    public void GravityAndDragMoveAParticleTheSameAtEveryFrameRate(float gravity, float drag, float speed, float seconds, float height)
    {
        // Thrown straight up: y = v·t − g·t²/2 without drag; with drag k, y = v·r − g·(t − r)/k where r = (1 − e^(−k·t))/k.
        foreach (float frame in FrameRates)
        {
            var rig = new ParticleRig(Heading(ParticleSimulationSpace.World, direction: 90f, speed) with { Gravity = gravity, Drag = drag }, frame);
            rig.Step();

            rig.StepSeconds(seconds);

            AssertNear(new Vector2(0f, height), Assert.Single(rig.Positions));
        }
    }

    [Fact]
    public void DragBringsAFallingParticleToItsTerminalSpeed()
    {
        const float Gravity = 6f;
        const float Drag = 3f;
        var rig = new ParticleRig(Heading(ParticleSimulationSpace.World, direction: 0f, speed: 5f) with { Gravity = Gravity, Drag = Drag });
        rig.Step();
        // After three seconds the sideways speed is 5 × e^-9, about 0.0006, which is below the
        // tolerance used at the end.
        rig.StepSeconds(3f);
        Vector2 before = Assert.Single(rig.Positions);

        rig.StepSeconds(0.5f);

        // The sideways throw has died away and the fall has settled at g / k.
        Vector2 velocity = (Assert.Single(rig.Positions) - before) / 0.5f;
        // The fall settles at 6 / 3 = 2 units per second downwards. The tolerance is wider than
        // the default because some sideways speed remains and dividing by 0.5 doubles any error in
        // position.
        AssertNear(new Vector2(0f, -Gravity / Drag), velocity, 1e-3f);
    }

    [Fact]
    public void LocalGravityPullsTowardsTheWorldsFloorUnderATurnedEmitter()
    {
        var rig = new ParticleRig(Heading(ParticleSimulationSpace.Local, direction: 0f, speed: 0f) with { Gravity = 2f });
        rig.Object.Transform.LocalRotation = 90f;
        rig.Object.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        rig.Step();

        rig.StepSeconds(1f);

        // Gravity 2 for one second falls 2 / 2 = 1 unit in the world. Applying the pull in the
        // emitter's own axes would let the scale double it and the turn point it sideways, ending
        // at (2, 0).
        AssertNear(new Vector2(0f, -1f), Assert.Single(rig.Positions));
    }

    /// <summary>One particle, born at the emitter's origin at the end of the first frame and drawn there in that frame.</summary>
    private static ParticleSettings Heading(ParticleSimulationSpace space, float direction, float speed) => ParticleRig.Still with
    {
        Looping = false,
        Bursts = [new ParticleBurst(0f, 1)],
        Shape = ParticleShape.Cone(direction, 0f),
        StartSpeed = ParticleRange.Constant(speed),
        SimulationSpace = space,
    };

    private static void AssertSameQuad(RenderItem expected, RenderItem actual)
    {
        Vector2[] want = Corners(expected);
        // Corners are matched in any order, because a mirrored emitter may produce the same quad
        // with its corners listed differently.
        foreach (Vector2 corner in Corners(actual))
        {
            Assert.Contains(want, w => Vector2.Distance(w, corner) < Tolerance);
        }
    }

    private static Vector2[] Corners(RenderItem item)
    {
        // Size is the full extent and the quad is centred on its local origin, so the corners lie
        // half a size out before World places them.
        Vector2 half = item.Size / 2f;
        return
        [
            Vector2.Transform(new Vector2(-half.X, -half.Y), item.World),
            Vector2.Transform(new Vector2(half.X, -half.Y), item.World),
            Vector2.Transform(new Vector2(half.X, half.Y), item.World),
            Vector2.Transform(new Vector2(-half.X, half.Y), item.World),
        ];
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = Tolerance) =>
        VectorAssert.Near(expected, actual, tolerance);
}
