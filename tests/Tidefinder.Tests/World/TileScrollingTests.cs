/*
 * Checks how the beach scrolls: tile displays slide down with the run's distance, and passing a
 * tile boundary moves the lowest one to the top and rebuilds it. Tests of the whole scroller make
 * a TileRig and step it once, which builds the first tiles. They then set Position.Value and read
 * the result without another step, because the scroller reacts to the change of distance itself.
 * Tests of a single TileDisplay build a small world by hand, and there Setup has to come before
 * BuildTile.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;
using WorldEnvironment = Tidefinder.World.Environment;

namespace Tidefinder.Tests.World;

public sealed class TileScrollingTests
{
    [Fact]
    public void AtStartEveryDisplayGetsItsOwnPoolAndTheFirstZoneBuildsTiles0ToNMinus1()
    {
        var rig = new TileRig();

        rig.Harness.Step();

        Assert.Equal(["a0", "a1", "a2"], rig.Stack());
        Assert.All(rig.Original, d => Assert.True(d.SceneObject.ActiveInHierarchy));
        Assert.Equal(3, rig.Original.Select(d => d.EntityList).Distinct().Count());
        Assert.All(rig.Original, d => Assert.Same(d.SceneObject, d.EntityList!.SceneObject.Parent));

        // Each tile shows its layout's tree, probe, crab and parrot; the second tree and the umbrella stay hidden.
        EntityController[] pool = [.. rig.Original[1].EntityList!.Entities];
        // The flags follow the order in which the rig fills its pool: tree, umbrella, tree, probe,
        // crab, parrot. The layout asks for one tree, so the first takes the spawn and the second
        // stays hidden.
        Assert.Equal([true, false, false, true, true, true], pool.Select(e => e.SceneObject.ActiveSelf));
        Assert.Equal(new Vector3(1f, 1f, 0f), pool[0].Transform.LocalPosition);
    }

    /// <summary>
    /// Display i stands at 4.995 + 11.99 * i, less what remains of the distance after whole tiles
    /// of 11.99. Distance 29.975 leaves 5.995 after two tiles, so the lowest display is at -1.0; at
    /// 11.99 nothing remains and the row is back at its starting heights.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 4.995f, 16.985f, 28.975f })]
    [InlineData(6f, new[] { -1.005f, 10.985f, 22.975f })]
    [InlineData(11.98f, new[] { -6.985f, 5.005f, 16.995f })]
    [InlineData(11.99f, new[] { 4.995f, 16.985f, 28.975f })]
    [InlineData(29.975f, new[] { -1.0f, 10.99f, 22.98f })]
    public void DisplaysSlideDownWithTheDistanceAndStartOverAtEachBoundary(float distance, float[] expected)
    {
        var rig = new TileRig();
        rig.Harness.Step();

        rig.Position.Value = distance;

        AssertHeights(expected, rig.Heights());
    }

    [Fact]
    public void PassingOneBoundaryMovesTheLowestDisplayToTheTopAndRebuildsIt()
    {
        var rig = new TileRig();
        rig.Harness.Step();
        TileDisplay lowest = rig.Controller.Displays[0];

        rig.Position.Value = 11.99f;

        Assert.Equal(1, rig.Controller.TotalTiles);
        Assert.Same(lowest, rig.Controller.Displays[2]);
        Assert.Equal([rig.Original[1], rig.Original[2], rig.Original[0]], rig.Controller.Displays);
        Assert.Equal(28.975f, lowest.Transform.LocalPosition.Y, 3);
        // The rebuilt display shows zone tile 1, the number of boundaries passed, and not tile 3,
        // which would follow a2 in the stack.
        Assert.Equal(["a1", "a2", "a1"], rig.Stack());
    }

    /// <summary>
    /// Zones a (4 tiles), b (3 tiles) and c (2 tiles, the world's last). The tile built at the crossing
    /// that completes a zone is the next zone's tile 0; at the world's end the last zone counts again.
    /// </summary>
    [Fact]
    public void CrossingsCountThroughTheZonesAndTheLastZoneRepeatsAtTheEndOfTheWorld()
    {
        var rig = new TileRig();
        rig.Harness.Step();
        var built = new List<string>();

        for (int tile = 1; tile <= 11; tile++)
        {
            // The extra half unit puts the distance clearly inside the tile, so float rounding at
            // a boundary cannot change the count.
            rig.Position.Value = (tile * TileController.TileSize) + 0.5f;
            // Index 2 is the top of the three displays, the one this crossing has just rebuilt.
            built.Add($"{rig.Stack()[2]}:{rig.Environment.Zone.Name}{rig.Controller.ZoneTiles}");
        }

        // Crossing 4 completes zone a and builds b0, and crossing 7 completes b and builds c0 in
        // the second region. Crossing 9 completes c with no zone after it, so c starts again at
        // c0, as it does at crossing 11.
        Assert.Equal(
            ["a1:a1", "a2:a2", "a3:a3", "b0:b0", "b1:b1", "b2:b2", "c0:c0", "c1:c1", "c0:c0", "c1:c1", "c0:c0"],
            built);
    }

    [Fact]
    public void AJumpOfSeveralTilesRecyclesOneDisplayAndCountsOneBoundary()
    {
        var rig = new TileRig();
        rig.Harness.Step();

        rig.Position.Value = 40f;

        // 40 / 11.99 is about 3.3, so the total goes straight to 3, while the zone count rises by
        // one for the single change of distance.
        Assert.Equal((3, 1), (rig.Controller.TotalTiles, rig.Controller.ZoneTiles));
        Assert.Equal(["a1", "a2", "a1"], rig.Stack());
        Assert.Equal([rig.Original[1], rig.Original[2], rig.Original[0]], rig.Controller.Displays);
    }

    /// <summary>
    /// The run lifecycle sets the distance to 0 on the same state change; whichever of the two hears it
    /// first, the new tiles are built at distance 0, so treasure on them is drawn for the start of the beach.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReturningToTheMenuResetsTheWorldAndBuildsTheFirstTilesAtDistanceZero(bool lifecycleHearsFirst)
    {
        var rig = new TileRig();
        void Lifecycle(Game.State state)
        {
            if (state == Game.State.None)
            {
                rig.Position.Value = 0f;
            }
        }

        // Handlers run in the order they were added. Adding this one before the first step, in
        // which the scroller starts, puts it ahead of the scroller's own; adding it after that
        // step puts it behind.
        if (lifecycleHearsFirst)
        {
            rig.Game.OnStateChanged += Lifecycle;
        }

        rig.Harness.Step();
        if (!lifecycleHearsFirst)
        {
            rig.Game.OnStateChanged += Lifecycle;
        }

        rig.Game.SetPlaying();
        for (int tile = 1; tile <= 8; tile++)
        {
            rig.Position.Value = (tile * TileController.TileSize) + 3f;
        }

        // Eight crossings reach the second region's zone, so the reset has a region, a zone and
        // both tile counts to put back.
        Assert.Equal("c", rig.Environment.Zone.Name);
        rig.ProbeDistances.Clear();

        rig.Game.Reset();

        Assert.Equal(("region0", "a", 0, 0), (rig.Environment.Region.Name, rig.Environment.Zone.Name, rig.Controller.TotalTiles, rig.Controller.ZoneTiles));
        Assert.Equal(["a0", "a1", "a2"], rig.Stack());
        AssertHeights([4.995f, 16.985f, 28.975f], rig.Heights());
        // The last three entries are one probe for each display's final build; the reset may show
        // probes before that, depending on who hears it first.
        Assert.All(rig.ProbeDistances.TakeLast(3), d => Assert.Equal(0f, d));
        Assert.Equal(0f, rig.Position.Value);
    }

    [Fact]
    public void OtherGameStatesLeaveTheTilesAlone()
    {
        var rig = new TileRig();
        rig.Harness.Step();
        rig.Position.Value = 30f;
        string[] before = rig.Stack();

        rig.Game.SetPlaying();
        rig.Game.SetPaused();
        rig.Game.SetGameOver(Game.Death.BagFull);

        Assert.Equal(before, rig.Stack());
        Assert.Equal(2, rig.Controller.TotalTiles);
    }

    [Fact]
    public void ADestroyedScrollerNoLongerFollowsTheDistanceOrTheGame()
    {
        var rig = new TileRig();
        rig.Harness.Step();

        rig.Scene.Destroy(rig.Controller.SceneObject);
        rig.Position.Value = 50f;
        rig.Game.Reset();

        Assert.Equal(0, rig.Controller.TotalTiles);
        Assert.Equal("a", rig.Environment.Zone.Name);
    }

    /// <summary>A random-order zone's layouts: one with no spawns, or none at all, leaves the pool hidden.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyOrMissingLayoutLeavesEveryEntityHiddenAndDrawsARegionBackground(bool noLayoutAtAll)
    {
        // The one scripted integer picks index 1 of the two region backgrounds, hence sand1. The
        // zone has its own random source, so the request list below shows the background draw
        // alone.
        var random = new ScriptedRandom(ints: [1]);
        var scene = new SceneHarness(random: random).Scene;
        var pool = new Prefab("pool", root =>
        {
            EntityController tree = scene.CreateObject("tree", root).AddComponent(new EntityController(EntityType.Tree));
            root.AddComponent(new EntityList([tree]));
        });
        TileLayout[]? layouts = noLayoutAtAll ? null : [new TileLayout("bare", null, [])];
        var zone = new Zone("z", new SeededRandom(1), forcedOrder: true, 3, [], layouts);
        var world = new WorldEnvironment("world", pool, [new Region("r", random, TileRig.Backgrounds, [zone])]);
        SceneObject holder = scene.CreateObject("display");
        TileDisplay display = holder.AddComponent(new TileDisplay(world, holder.AddComponent<SpriteRenderer>()));
        display.Setup();

        display.BuildTile(0);

        Assert.Equal(noLayoutAtAll ? null : "bare", display.ActiveLayout?.Name);
        Assert.All(display.EntityList!.Entities, e => Assert.False(e.Activated || e.SceneObject.ActiveSelf));
        Assert.Equal("sand1", display.Background.Sprite?.Name);
        Assert.Equal(["i[0,2)"], random.Requests);
    }

    [Fact]
    public void ATileBuiltBeforeItsSetUpNamesTheDisplayRatherThanShowingNothing()
    {
        var scene = new SceneHarness().Scene;
        var zone = new Zone("z", new SeededRandom(1), forcedOrder: true, 3, [], [new TileLayout("plain", null, [])]);
        var world = new WorldEnvironment("world", new Prefab("pool", root => root.AddComponent(new EntityList([]))), [new Region("r", scene.Random, TileRig.Backgrounds, [zone])]);
        SceneObject holder = scene.CreateObject("display 3");
        TileDisplay display = holder.AddComponent(new TileDisplay(world, holder.AddComponent<SpriteRenderer>()));

        // Setup is left out on purpose here; the error has to carry the scene object's name so
        // that the display can be found among several.
        var error = Assert.Throws<InvalidOperationException>(() => display.BuildTile(0));

        Assert.Contains("'display 3'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALayoutsOwnBackgroundWinsWithoutADrawAndARegionWithoutBackgroundsKeepsTheLastOne()
    {
        var random = new ScriptedRandom();
        var scene = new SceneHarness(random: random).Scene;
        var own = new Sprite("start", 12f, 12f);
        var pool = new Prefab("pool", root => root.AddComponent(new EntityList([])));
        // Tile 0 brings its own background and tile 1 has none. With no region backgrounds to
        // choose from either, building tile 1 leaves the sprite from tile 0 in place, and the
        // empty script shows that neither build asks for a random number.
        var zone = new Zone("z", new SeededRandom(1), forcedOrder: true, 3, [], [new TileLayout("start", own, []), new TileLayout("plain", null, [])]);
        var world = new WorldEnvironment("world", pool, [new Region("bare", random, [], [zone])]);
        SceneObject holder = scene.CreateObject("display");
        TileDisplay display = holder.AddComponent(new TileDisplay(world, holder.AddComponent<SpriteRenderer>()));
        display.Setup();

        display.BuildTile(0);
        Sprite? first = display.Background.Sprite;
        display.BuildTile(1);

        Assert.Same(own, first);
        Assert.Same(own, display.Background.Sprite);
        Assert.Empty(random.Requests);
    }

    [Fact]
    public void SettingUpAgainReplacesThePoolInsteadOfAddingASecondOne()
    {
        var rig = new TileRig();
        rig.Harness.Step();
        TileDisplay display = rig.Original[0];
        EntityList first = display.EntityList!;

        display.SetupEntities();
        rig.Harness.Step();

        Assert.NotSame(first, display.EntityList);
        Assert.True(first.SceneObject.IsDestroyed);
        // Destroyed children are left out of the count, so the check holds whether or not the old
        // pool is still listed under the display.
        Assert.Single(display.SceneObject.Children, c => !c.IsDestroyed);
    }

    /// <summary>The crab walks and steps its pictures and the parrot circles in every one of these frames.</summary>
    [Fact]
    public void ScrollingWithinATileAllocatesNothingOnceWarm()
    {
        var rig = new TileRig();
        rig.Harness.Step();
        // One small move and one frame run the scrolling path before measuring, so that first-time
        // allocations are not counted.
        rig.Position.Value = 0.05f;
        rig.Harness.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The distance ends at 199 * 0.05 = 9.95, short of the 11.99 boundary, so no tile is
        // rebuilt inside the measured loop.
        for (int i = 2; i < 200; i++)
        {
            rig.Position.Value = i * 0.05f;
            rig.Harness.Step();
        }

        // The difference is taken before the assertions, whose own allocations would otherwise be
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.Equal(0, rig.Controller.TotalTiles);
    }

    /// <summary>
    /// Compares heights to three decimals, since they come from float arithmetic. The lengths are
    /// checked first, so a missing display fails as a wrong count and not as an index error.
    /// </summary>
    private static void AssertHeights(float[] expected, float[] heights)
    {
        Assert.Equal(expected.Length, heights.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], heights[i], 3);
        }
    }
}
