using System.Numerics;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Physics;

public sealed class PhysicsAllocationTests
{
    private const int Detectors = 4;
    private const int Sites = 24;

    // Far more areas than the library's stores start with: on all at once, the broad phase holds them all.
    private const int LargePool = 300;
    private const int PoolColumns = 20;
    private const float PoolSpacing = 2f;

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

    [Fact]
    public void PreparedCollidersWakeSwitchedOnAndReportTheirFirstOverlaps()
    {
        (SceneHarness harness, Scene scene, Counts counts) = WithProbe();

        // A pool as a tile holds it: built switched off, never woken, all of it under the probe at once.
        SceneObject pool = scene.CreateObject("pool");
        var sites = new List<SceneObject>();
        for (int i = 0; i < Sites; i++)
        {
            SceneObject site = scene.CreateObject("site", pool);
            BoxCollider2D area = site.AddComponent<BoxCollider2D>();
            area.IsTrigger = i % 2 == 0;
            site.SetActive(false);
            sites.Add(site);
        }

        PhysicsWorld.For(scene).PrepareColliders(pool);
        harness.Step(2);
        // Prepared bodies start switched off: nothing may be heard before the pool wakes.
        Assert.Equal(0, counts.Enters + counts.Hits);
        foreach (SceneObject site in sites)
        {
            site.SetActive(true);
        }

        harness.Step();

        Assert.Equal(Sites / 2, counts.Enters);
        Assert.Equal(Sites / 2, counts.Hits);
    }

    [Fact]
    public void APreparedPoolWokenWholeForTheFirstTimeAllocatesNothing()
    {
        (SceneHarness harness, Scene scene, Counts counts) = WithProbe();

        // Apart from each other, so only the first area, under the probe, ever overlaps anything.
        SceneObject pool = scene.CreateObject("pool");
        var sites = new List<SceneObject>();
        for (int i = 0; i < LargePool; i++)
        {
            SceneObject site = scene.CreateObject("site", pool);
            site.Transform.LocalPosition = new Vector3(i % PoolColumns * PoolSpacing, i / PoolColumns * PoolSpacing, 0f);
            site.AddComponent<BoxCollider2D>().IsTrigger = true;
            site.SetActive(false);
            sites.Add(site);
        }

        PhysicsWorld.For(scene).PrepareColliders(pool);
        harness.Step(2);

        // Each woken alone first, so every component has started and registered; what is left new is the
        // whole pool being on at the same time, as every entity of every tile is at a busy rebuild.
        foreach (SceneObject site in sites)
        {
            site.SetActive(true);
            harness.Step();
            site.SetActive(false);
        }

        harness.Step();
        int enters = counts.Enters;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        foreach (SceneObject site in sites)
        {
            site.SetActive(true);
        }

        harness.Step();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, bytes);
        Assert.Equal(enters + 1, counts.Enters);
    }

    [Fact]
    public void SwitchingBetweenTwoPicturesOutlinesAllocatesNothingOnceEachHasBeenShown()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        var counts = new Counts();

        (Sprite ell, Sprite disc) = Pictures();
        SceneObject site = scene.CreateObject("site");
        PolygonCollider2D area = site.AddComponent<PolygonCollider2D>();
        area.IsTrigger = true;
        site.AddComponent<Counter>().Counts = counts;
        SceneObject probe = scene.CreateObject("probe");
        probe.Transform.LocalPosition = new Vector3(0.5f, 2.5f, 0f);
        probe.AddComponent<Rigidbody2D>();
        probe.AddComponent<BoxCollider2D>().Size = new Vector2(0.05f, 0.05f);

        // Both pictures, each plain and mirrored (a mirrored L still covers a probe on its vertical arm).
        Sprite[] pictures = [ell, disc];
        float[] mirrors = [1f, -1f];
        void Cycle()
        {
            foreach (Sprite sprite in pictures)
            {
                foreach (float mirror in mirrors)
                {
                    area.SetPathsFromSprite(sprite);
                    site.Transform.LocalScale = new Vector3(mirror, 1f, 1f);
                    probe.Transform.LocalPosition = new Vector3(mirror * 0.5f, 2.5f, 0f);
                    harness.Step(2);
                }
            }
        }

        Cycle();
        Cycle();
        (int enters, int exits) = (counts.Enters, counts.Exits);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Cycle();
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, bytes);
        Assert.Equal(enters + 10, counts.Enters);
        Assert.Equal(exits + 10, counts.Exits);
    }

    [Fact]
    public void APreparedPictureIsShownForTheFirstTimeWithoutAllocating()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        var counts = new Counts();
        (Sprite ell, Sprite disc) = Pictures();
        SceneObject site = scene.CreateObject("site");
        site.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        PolygonCollider2D area = site.AddComponent<PolygonCollider2D>();
        area.IsTrigger = true;
        area.SetPathsFromSprite(ell);
        site.AddComponent<Counter>().Counts = counts;
        SceneObject probe = scene.CreateObject("probe");
        probe.Transform.LocalPosition = new Vector3(-0.5f, 2.5f, 0f);
        probe.AddComponent<Rigidbody2D>();
        probe.AddComponent<BoxCollider2D>().Size = new Vector2(0.05f, 0.05f);

        // Shown once plain, so the disc's outline has been split and an exit delivered before; mirrored,
        // it has only been prepared, and showing it must not build anything.
        Vector2 mirrored = new(-1f, 1f);
        PhysicsWorld.For(scene).Prepare(disc, mirrored, 1);
        harness.Step(2);
        site.Transform.LocalScale = Vector3.One;
        area.SetPathsFromSprite(disc);
        harness.Step(2);
        site.Transform.LocalScale = new Vector3(mirrored, 1f);
        area.SetPathsFromSprite(ell);
        harness.Step(2);
        int exits = counts.Exits;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        area.SetPathsFromSprite(disc);
        harness.Step(2);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, bytes);
        Assert.Equal(exits + 1, counts.Exits);
    }

    /// <summary>
    /// An L that covers a probe at (±0.5, 2.5), plain or mirrored, and a sixteen-sided disc far to the
    /// right that does not, so every switch between them begins or ends the overlap and shows which
    /// outline really is in place.
    /// </summary>
    private static (Sprite Ell, Sprite Disc) Pictures()
    {
        var pivot = new Vector2(0.5f, 0.5f);
        Vector2[] disc = ShapeTests.Disc(16, 1f);
        for (int i = 0; i < disc.Length; i++)
        {
            disc[i] += new Vector2(8f, 0f);
        }

        return (new Sprite("ell", 3f, 3f, pivot, Sprite.DefaultPixelsPerUnit, [ShapeTests.Ell]), new Sprite("disc", 4f, 4f, pivot, Sprite.DefaultPixelsPerUnit, [disc]));
    }

    /// <summary>A scene with a small moving probe at the origin that counts every overlap and hit it takes part in.</summary>
    private static (SceneHarness Harness, Scene Scene, Counts Counts) WithProbe()
    {
        var harness = new SceneHarness();
        var counts = new Counts();
        SceneObject probe = harness.Scene.CreateObject("probe");
        probe.AddComponent<Rigidbody2D>();
        probe.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        probe.AddComponent<Counter>().Counts = counts;
        return (harness, harness.Scene, counts);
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
