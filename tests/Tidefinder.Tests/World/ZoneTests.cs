/*
 * Tests how a zone chooses the layout for a tile. In forced order the tile number is the index and
 * no random draw is made; in random order the zone remembers its last pick and draws among the
 * others, whatever the tile number. Scripted draws check the exact rule and the recorded requests,
 * and a seeded run checks the spread over many tiles.
 */
using Tidefinder.Engine;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class ZoneTests
{
    [Theory]
    [InlineData(0, "L0")]
    [InlineData(2, "L2")]
    [InlineData(3, "L3")]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void AForcedOrderZoneGivesExactlyTheLayoutOfTheTileNumberWithoutADraw(int tile, string? expected)
    {
        var random = new ScriptedRandom();
        Zone zone = MakeZone(random, forcedOrder: true, layouts: 4);

        Assert.Equal(expected, zone.LayoutForTile(tile)?.Name);
        // Asked twice on purpose: in forced order a call must not move the zone on.
        Assert.Equal(expected, zone.LayoutForTile(tile)?.Name);
        Assert.Empty(random.Requests);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void AZoneWithoutLayoutsGivesNoneForEveryTile(bool absent, bool forcedOrder)
    {
        var random = new ScriptedRandom();
        // The 5 passed beside an empty or absent list shows that the answer follows the list and
        // not that number.
        var zone = new Zone("bare", random, forcedOrder, 5, [], absent ? null : []);

        Assert.All(new[] { 0, 1, 7, -2 }, tile => Assert.Null(zone.LayoutForTile(tile)));
        Assert.Empty(zone.Layouts);
        Assert.Empty(random.Requests);
    }

    /// <summary>
    /// Three layouts and the last pick starting at 0: each draw a in [0, 2) steps over the last pick,
    /// so the first draw can never give layout 0. The tile numbers handed in are noise the zone ignores.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 0, 0, 1, 1 }, new[] { 1, 2, 0, 1, 2, 1 })]
    [InlineData(new[] { 1, 0, 0, 1 }, new[] { 2, 0, 1, 2 })]
    public void ARandomOrderZoneDrawsAmongTheLayoutsOtherThanItsLastPick(int[] draws, int[] expected)
    {
        var random = new ScriptedRandom(ints: draws);
        Zone zone = MakeZone(random, forcedOrder: false, layouts: 3);
        var picks = new List<int>();

        for (int k = 0; k < draws.Length; k++)
        {
            picks.Add(Index(zone.LayoutForTile(tile: 40 - (k * 7))));
        }

        Assert.Equal(expected, picks);
        Assert.Equal(Enumerable.Repeat("i[0,2)", draws.Length), random.Requests);
    }

    [Fact]
    public void ARandomOrderZoneOfOneLayoutAlwaysGivesIt()
    {
        var random = new ScriptedRandom(ints: [0, 0, 0]);
        Zone zone = MakeZone(random, forcedOrder: false, layouts: 1);

        Assert.All(new[] { 0, 3, 9 }, tile => Assert.Equal("L0", zone.LayoutForTile(tile)?.Name));
        // The zone still asks for a draw, from an empty range. Stepping over the last pick would
        // turn 0 into 1, past the end of the list, so a single layout has to be exempt from that
        // rule.
        Assert.Equal(["i[0,0)", "i[0,0)", "i[0,0)"], random.Requests);
    }

    [Theory]
    [InlineData(3, 6000)]
    [InlineData(5, 10000)]
    public void OverManyTilesARandomOrderZoneNeverRepeatsAndSharesOutItsLayoutsEvenly(int layouts, int tiles)
    {
        Zone zone = MakeZone(new SeededRandom(17), forcedOrder: false, layouts);
        var counts = new int[layouts];
        // Matches no index, so the first pick passes the comparison.
        int previous = -1;

        for (int k = 0; k < tiles; k++)
        {
            int pick = Index(zone.LayoutForTile(k));
            Assert.NotEqual(previous, pick);
            counts[pick]++;
            previous = pick;
        }

        // Both cases expect 2000 picks per layout, so each count must lie between 1800 and 2200.
        // The fixed seed makes the outcome repeatable.
        Assert.All(counts, count => Assert.InRange(count, tiles / layouts * 0.9, tiles / layouts * 1.1));
    }

    /// <summary>
    /// Reads the single digit after the L that MakeZone writes, so it holds for at most ten
    /// layouts.
    /// </summary>
    private static int Index(TileLayout? layout)
    {
        Assert.NotNull(layout);
        return layout.Name[1] - '0';
    }

    private static Zone MakeZone(IRandom random, bool forcedOrder, int layouts)
    {
        var built = new TileLayout[layouts];
        for (int i = 0; i < layouts; i++)
        {
            built[i] = new TileLayout("L" + i, null, []);
        }

        return new Zone("zone", random, forcedOrder, layouts, [], built);
    }
}
