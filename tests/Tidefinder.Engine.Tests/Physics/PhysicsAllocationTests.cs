using System.Numerics;
using Tidefinder.Engine.Physics;

namespace Tidefinder.Engine.Tests.Physics;

public sealed class PhysicsAllocationTests
{
    private const int Detectors = 4;
    private const int Sites = 24;

    // Every motion repeats with this period, so once a whole period has run, every arrangement of
    // overlaps the measured frames meet has been met before and the pools have grown to fit it.
    private const float Period = 2f;
    private const int FramesPerPeriod = 120;

    [Fact]
    public void WarmPhysicsFramesAllocateNothing()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        var counts = new Counts();

        // Detectors swept over a grid of L-shaped areas (every other one solid) riding a scrolling tile:
        // enters, stays, exits and collision begins all keep happening.
        SceneObject tile = scene.CreateObject("tile");
        tile.AddComponent<Scroller>();
        for (int i = 0; i < Sites; i++)
        {
            SceneObject site = scene.CreateObject("site", tile);
            site.Transform.LocalPosition = new Vector3((i % 6) * 1.5f, (i / 6) * 1.5f, 0f);
            PolygonCollider2D area = site.AddComponent<PolygonCollider2D>();
            area.PathCount = 1;
            area.SetPath(0, ShapeTests.Ell);
            area.IsTrigger = i % 2 == 0;
            site.AddComponent<Counter>().Counts = counts;
        }

        for (int i = 0; i < Detectors; i++)
        {
            SceneObject detector = scene.CreateObject("detector");
            detector.AddComponent<Rigidbody2D>();
            detector.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 2f);
            detector.AddComponent<Sweeper>().Phase = i / (float)Detectors;
            detector.AddComponent<Counter>().Counts = counts;
        }

        harness.Step(2 * FramesPerPeriod);
        (int enters, int stays, int exits, int hits) = (counts.Enters, counts.Stays, counts.Exits, counts.Hits);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        harness.Step(3 * FramesPerPeriod);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, bytes);
        Assert.True(counts.Enters > enters, "overlaps kept beginning");
        Assert.True(counts.Stays > stays, "overlaps kept staying");
        Assert.True(counts.Exits > exits, "overlaps kept ending");
        Assert.True(counts.Hits > hits, "solid posts kept being hit");
    }

    private sealed class Counts
    {
        public int Enters;
        public int Stays;
        public int Exits;
        public int Hits;
    }

    private sealed class Counter : Component, ITriggerHandler, ICollisionHandler
    {
        public Counts Counts { get; set; } = new();

        public void OnTriggerEnter(Collider2D other) => Counts.Enters++;

        public void OnTriggerStay(Collider2D other, float stepTime) => Counts.Stays++;

        public void OnTriggerExit(Collider2D other) => Counts.Exits++;

        public void OnCollisionEnter(Collider2D other, Collider2D own) => Counts.Hits++;
    }

    /// <summary>Steers its rigidbody to a new target pose every frame, as the detector is steered.</summary>
    private sealed class Sweeper : Component
    {
        /// <summary>Fraction of the period this sweeper is ahead of the others.</summary>
        public float Phase { get; set; }

        protected override void Update()
        {
            float turn = 2f * MathF.PI * ((Time.TimeSinceStart / Period) + Phase);
            Rigidbody2D body = GetComponent<Rigidbody2D>()!;
            body.MovePosition(new Vector2(4f + (5f * MathF.Sin(turn)), 3f + (3f * MathF.Cos(2f * turn))));
            body.MoveRotation(40f * MathF.Sin(3f * turn));
        }
    }

    private sealed class Scroller : Component
    {
        protected override void Update() =>
            Transform.LocalPosition = new Vector3(MathF.Sin(2f * MathF.PI * Time.TimeSinceStart / Period), 0f, 0f);
    }
}
