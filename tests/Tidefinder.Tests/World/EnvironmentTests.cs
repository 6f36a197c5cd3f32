/*
 * Checks the cursor a world keeps over its regions and zones, and the tile total over all of them.
 * World builds each test world from short strings, and Cursor reads the position back as
 * "region/zone", so a whole walk can be compared as text. ProgressZone goes to the next zone, or
 * to the first zone of the next region, and returns false without moving at the very end.
 */
using Tidefinder.Engine;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class EnvironmentTests
{
    private static readonly Prefab Pool = new("entity pool", _ => { });

    [Fact]
    public void ProgressingWalksEveryZoneInOrderAndStaysPutAtTheEndOfTheWorld()
    {
        Tidefinder.World.Environment world = World("beach:z1,z2", "cove:z3", "jungle:z4,z5,z6");
        var walk = new List<string> { Cursor(world) };

        // Six zones take five moves, so steps six and seven both run into the end and must both
        // report no move.
        for (int step = 0; step < 7; step++)
        {
            bool moved = world.ProgressZone();
            walk.Add((moved ? "" : "stay ") + Cursor(world));
        }

        Assert.Equal(
            ["beach/z1", "beach/z2", "cove/z3", "jungle/z4", "jungle/z5", "jungle/z6", "stay jungle/z6", "stay jungle/z6"],
            walk);
    }

    [Fact]
    public void ChoosingARegionStartsAtItsFirstZoneAndChoosingAZoneStaysInTheRegion()
    {
        Tidefinder.World.Environment world = World("beach:z1,z2", "jungle:z4,z5,z6");
        // Indexes count from zero: region 1 is the jungle and zone 2 its third zone, z6.
        world.SetRegion(1);
        world.SetZone(2);
        string lastZone = Cursor(world);
        bool movedPastIt = world.ProgressZone();

        // The zone index was 2, which the two-zone beach does not have, so changing region must
        // reset it.
        world.SetRegion(0);
        string backAtStart = Cursor(world);
        // The first call reaches z2 and the second crosses into the jungle at z4, not at the z6
        // chosen earlier: a region's old position is not remembered.
        world.ProgressZone();
        world.ProgressZone();

        Assert.Equal(("jungle/z6", false, "beach/z1", "jungle/z4"), (lastZone, movedPastIt, backAtStart, Cursor(world)));
    }

    [Fact]
    public void AChoiceBeyondTheWorldFailsWithoutMovingTheCursor()
    {
        Tidefinder.World.Environment world = World("beach:z1,z2", "jungle:z4");
        world.SetZone(1);

        // ThrowsAny accepts derived exceptions, so the exact type is left open; what matters is
        // the unchanged cursor below.
        Assert.ThrowsAny<SystemException>(() => world.SetRegion(2));
        Assert.ThrowsAny<SystemException>(() => world.SetZone(5));
        Assert.Equal("beach/z2", Cursor(world));
        Assert.True(world.ProgressZone());
        Assert.Equal("jungle/z4", Cursor(world));
    }

    /// <summary>
    /// The zone names double as tile counts. The first two rows split 5 + 10 + 20 differently
    /// between regions and must both give 35.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a:5,10", "b:20" }, 35f)]
    [InlineData(new[] { "a:5", "b:10", "c:20" }, 35f)]
    [InlineData(new[] { "a:4,8,10,12", "b:9,10,10,1" }, 64f)]
    [InlineData(new[] { "a:0" }, 0f)]
    public void TheWorldTileCountIsTheSumOverEveryZoneOfEveryRegion(string[] regions, float expected) =>
        Assert.Equal(expected, World(regions).CalculateTotalTiles());

    [Fact]
    public void AWorldWithoutRegionsOrARegionWithoutZonesIsRefused()
    {
        Assert.Throws<ArgumentException>(() => new Tidefinder.World.Environment("world", Pool, []));
        // Region refuses an empty zone list in its own constructor, before any world is involved.
        Assert.Throws<ArgumentException>(() => new Region("empty", new ScriptedRandom(), [], []));
    }

    private static string Cursor(Tidefinder.World.Environment world) => world.Region.Name + "/" + world.Zone.Name;

    /// <summary>
    /// Each region as "name:zone,zone". Zone names that are numbers give that many tiles; others get 3.
    /// </summary>
    private static Tidefinder.World.Environment World(params string[] regions)
    {
        var built = new List<Region>();
        foreach (string region in regions)
        {
            string[] parts = region.Split(':');
            var zones = new List<Zone>();
            foreach (string zone in parts[1].Split(','))
            {
                int tiles = int.TryParse(zone, out int n) ? n : 3;
                zones.Add(new Zone(zone, new ScriptedRandom(), forcedOrder: false, tiles, [], null));
            }

            built.Add(new Region(parts[0], new ScriptedRandom(), [], zones));
        }

        return new Tidefinder.World.Environment("world", Pool, built);
    }
}
