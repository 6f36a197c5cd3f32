/*
 * Checks behaviour common to treasures, bombs and tutorial pieces: opacity that follows world
 * height, and release of the single detector when its owner is hidden. The fade test places an
 * entity under a pool through Place, moves the pool and compares colours with a small tolerance.
 * The detector tests drive a probe over entities made by SiteRig and step frames. The last one
 * measures allocations while a detection is running.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

/// <summary>What dig sites, bombs and tutorial hints share: the fade with height and the one detector.</summary>
public sealed class BuriedEntityTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the cases build on this one and follow any change
    /// of the controller's maximum.
    /// </summary>
    private const float TutorialAlpha = TutorialPieceController.MaxAlpha;

    /// <summary>
    /// Each case puts the entity at a world height through a pool that is itself moved (as a tile is), then
    /// scrolls the pool so the entity stands at height 10, where every kind shows at its own full opacity.
    /// </summary>
    [Theory]
    [InlineData("treasure", 10f, 0.6f)]
    [InlineData("treasure", 8f, 0.6f)]
    [InlineData("treasure", 12f, 0.6f)]
    [InlineData("treasure", 17f, 0.3f)]
    [InlineData("treasure", 3f, 0.3f)]
    [InlineData("treasure", 22f, 0f)]
    [InlineData("treasure", -2f, 0f)]
    [InlineData("treasure", 40f, 0f)]
    [InlineData("bomb", 17f, 0.3f)]
    [InlineData("bomb", 12f, 0.6f)]
    [InlineData("bomb", -5f, 0f)]
    [InlineData("tutorial", 10f, TutorialAlpha)]
    [InlineData("tutorial", 17f, TutorialAlpha / 2f)]
    [InlineData("tutorial", 22f, 0f)]
    public void BuriedThingsFadeWithTheirHeightInTheWorld(string kind, float worldY, float alpha)
    {
        // The cases fit a fade by distance from height 10: full up to 2 units away, gone from 12.
        // A treasure at 17 is 7 away and keeps (12 - 7) / 10 of 0.6, which is 0.3.
        var rig = new SiteRig();
        SceneObject pool = rig.Scene.CreateObject("pool");
        // The entity sits at local height 4, so this offset brings it to worldY, and the later
        // pool height of 6 brings it to 10.
        pool.Transform.LocalPosition = new Vector3(0f, worldY - 4f, 0f);
        SpriteRenderer renderer = Place(rig, kind, pool);

        rig.Harness.Step();

        Assert.Equal(Color.White.WithAlpha(alpha), renderer.Color, ColorComparer.Instance);

        pool.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        rig.Harness.Step();

        float full = kind == "tutorial" ? TutorialAlpha : TreasureController.MaxAlpha;
        Assert.Equal(full, renderer.Color.A, 5);
    }

    /// <summary>A tile rebuilt under the detector mid-detection hears no exit: the site must hand the detector back itself.</summary>
    [Theory]
    [InlineData("treasure")]
    [InlineData("bomb")]
    public void HidingTheSiteThatOwnsTheDetectionFreesTheDetectorForTheNextOne(string kind)
    {
        var rig = new SiteRig(detectionRate: 0.5f);
        EntityController owner = kind == "treasure" ? rig.Treasure(new Vector2(0f, 10f)) : rig.Bomb(new Vector2(0f, 10f), 0.5f);
        int hits = 0;
        rig.Detector.OnCollision += () => hits++;
        rig.MoveProbe(new Vector2(0f, 10f));
        // At 0.5 per second a detection takes 2 s, so it is still unfinished when its owner is
        // hidden.
        rig.Harness.Step(20);
        Assert.Equal(Detector.State.Detecting, rig.Detector.CurrentState);

        owner.Deactivate();

        // Read without another step: Deactivate itself must free the detector and clear the
        // progress.
        Assert.Equal(Detector.State.Available, rig.Detector.CurrentState);
        Assert.Equal(0f, rig.Detector.Progress);

        TreasureController next = rig.Treasure(new Vector2(3f, 10f));
        rig.MoveProbe(new Vector2(3f, 10f));
        rig.Harness.Step();

        Assert.True(next.InRange);
        Assert.Equal(0, hits);
    }

    [Fact]
    public void FramesOfARunningDetectionAllocateNothingOnceWarm()
    {
        // At 0.05 per second a detection needs 20 s, so it cannot complete during the measured
        // frames.
        var rig = new SiteRig(detectionRate: 0.05f);
        TreasureController site = rig.Treasure(new Vector2(0f, 10f));
        rig.Bomb(new Vector2(0.7f, 10f), 0.05f);
        rig.Piece(new Vector2(-2f, 10f));
        // Entering the site first makes it the owner; the second move also overlaps the bomb, so
        // the measured frames include an entity that does not own the detector.
        rig.MoveProbe(new Vector2(-0.3f, 10f));
        rig.Harness.Step();
        rig.MoveProbe(new Vector2(0.35f, 10f));
        rig.Harness.Step(30);
        float before = rig.Detector.Progress;

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        rig.Harness.Step(60);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, bytes);
        Assert.True(site.InRange);
        Assert.True(rig.Detector.Progress > before, "the frames measured were detecting");
    }

    /// <summary>
    /// Any kind other than the two named here yields a tutorial piece.
    /// </summary>
    private static SpriteRenderer Place(SiteRig rig, string kind, SceneObject pool) => kind switch
    {
        "treasure" => rig.Treasure(new Vector2(0f, 4f), pool).SpriteRenderer!,
        "bomb" => rig.Bomb(new Vector2(0f, 4f), 1f, pool).SpriteRenderer!,
        _ => rig.Piece(new Vector2(0f, 4f), parent: pool).SpriteRenderer!,
    };

    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public static readonly ColorComparer Instance = new();

        public bool Equals(Color x, Color y) =>
            MathF.Abs(x.R - y.R) < 1e-5f && MathF.Abs(x.G - y.G) < 1e-5f && MathF.Abs(x.B - y.B) < 1e-5f && MathF.Abs(x.A - y.A) < 1e-5f;

        /// <summary>
        /// Colours within the tolerance count as equal and must therefore share a hash code; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Color obj) => 0;
    }
}
