/*
 * Pins how a Treasures catalogue picks the find for a dig site, and how it lists, resets and
 * validates its treasures. GetRandomTreasure takes a depth and a position along the world: near
 * the end it gives the chest, otherwise it tries the rare items with one draw and then the depth's
 * common table with a second. Scripted draws make each outcome exact, and an even spread of 1000
 * draws turns chances into exact counts. The Catalogue helper builds the fixture, whose ids carry
 * the item's index so that results can be tallied.
 */
using System.Globalization;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Platform;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.Catalogue;

public sealed class TreasuresTests
{
    private const int Grid = 1000;

    /// <summary>
    /// Straight-line pieces (each tangent is its segment's slope): 0 at -0.25 rising to 1 at 0, falling
    /// to 0 at +0.05, 0 beyond. Lopsided on purpose, so a site before an item's centre and one after it differ.
    /// </summary>
    private static readonly Curve<float> Tent = new([new(-0.25f, 0f, 4f, 4f), new(0f, 1f, 4f, -20f), new(0.05f, 0f, -20f, -20f)], CurveShape.Smooth);

    /// <summary>
    /// One key makes the curve 1 everywhere, so each rare weighs the full rare chance wherever the
    /// site is.
    /// </summary>
    private static readonly Curve<float> Flat = new([new(0f, 1f)], CurveShape.Smooth);

    private readonly PreferenceStore store = new MemoryPreferenceStore();

    /// <summary>
    /// The chest takes over from 0.999 upwards, beyond 1 included. Below that, both draws are made
    /// even though the rare chance is 0, which is why two requests are expected.
    /// </summary>
    [Theory]
    [InlineData(0.999f, true)]
    [InlineData(1f, true)]
    [InlineData(1.3f, true)]
    [InlineData(0.9989f, false)]
    [InlineData(0f, false)]
    [InlineData(-0.2f, false)]
    public void TheEndOfTheWorldAlwaysHoldsTheFinalChestWithoutADraw(float percentage, bool isEnd)
    {
        var random = new ScriptedRandom([0.99f, 0.99f]);
        Treasures catalogue = Catalogue(random, Flat, rareCount: 2, Distribution(0f, 1f));

        Treasure found = catalogue.GetRandomTreasure(0, percentage);

        Assert.Equal(isEnd ? "end_chest" : "c0", found.Id);
        Assert.Equal(isEnd ? 0 : 2, random.Requests.Count);
    }

    /// <summary>
    /// The draw goes to the first item whose running total is strictly above it. With chances 0.5
    /// and 0.3 the totals are 0.5 and 0.8: a draw of 0.5 gives item 1, and 0.8 passes both and
    /// falls to item 0. Since a draw can be exactly 1, even chances that sum to 1 leave something
    /// over. In the last row the fourth chance has no common item behind it, so it must not be
    /// picked.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.3f }, 0f, 0)]
    [InlineData(new[] { 0.5f, 0.3f }, 0.4999f, 0)]
    [InlineData(new[] { 0.5f, 0.3f }, 0.5f, 1)]
    [InlineData(new[] { 0.5f, 0.3f }, 0.7999f, 1)]
    [InlineData(new[] { 0.5f, 0.3f }, 0.8f, 0)]
    [InlineData(new[] { 0.5f, 0.3f }, 1f, 0)]
    [InlineData(new[] { 0.25f, 0.75f }, 0.9999f, 1)]
    [InlineData(new[] { 0.25f, 0.75f }, 1f, 0)]
    [InlineData(new[] { 0f, 0f, 1f }, 0f, 2)]
    [InlineData(new float[0], 0.3f, 0)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f, 0.9f }, 1f, 0)]
    public void ACommonDrawWalksTheAccumulatedChancesAndGivesTheLeftoverToItem0(float[] probabilities, float u, int expected)
    {
        var random = new ScriptedRandom([u]);
        Treasures catalogue = Catalogue(random, Flat, rareCount: 0, Distribution(0f));

        Treasure found = catalogue.GetCommonItem(probabilities);

        Assert.Equal("c" + expected, found.Id);
        Assert.Equal(["f[0,1]"], random.Requests);
    }

    [Fact]
    public void OverAnEvenSpreadOfDrawsItem0TakesItsOwnChanceAndEverythingLeftOver()
    {
        float[] draws = EvenDraws();
        var random = new ScriptedRandom(draws);
        // The first argument is the rare chance; the common chances are 0.5 and 0.3. The 200 draws
        // from 0.8 up go to item 0, giving 500 + 200 = 700, and c2, which has no chance listed,
        // gets none.
        Treasures catalogue = Catalogue(random, Flat, rareCount: 0, Distribution(0f, 0.5f, 0.3f));
        var counts = new int[3];

        for (int k = 0; k < Grid; k++)
        {
            counts[Index(catalogue.GetCommonItem(catalogue.Distributions[0].CommonProbabilities))]++;
        }

        Assert.Equal([700, 300, 0], counts);
        Assert.Equal(0, random.FloatsLeft);
    }

    /// <summary>
    /// Four rare items have centres 0.125, 0.375, 0.625 and 0.875. Each row gives, per rare item and then
    /// for "none", how many of an even spread of 1000 draws land there.
    /// </summary>
    [Theory]
    [InlineData("tent", 4, 0.375f, 0.5f, new[] { 0, 500, 0, 0, 500 })]
    [InlineData("tent", 4, 0.625f, 0.6f, new[] { 0, 0, 600, 0, 400 })]
    [InlineData("tent", 4, 0.25f, 0.8f, new[] { 0, 400, 0, 0, 600 })]
    [InlineData("tent", 4, 0.39f, 1f, new[] { 0, 700, 60, 0, 240 })]
    [InlineData("tent", 4, 0.375f, 0f, new[] { 0, 0, 0, 0, 1000 })]
    [InlineData("tent", 2, 0.75f, 1f, new[] { 0, 1000, 0 })]
    [InlineData("tent", 0, 0.375f, 1f, new[] { 1000 })]
    [InlineData("flat", 4, 0.9f, 0.75f, new[] { 750, 250, 0, 0, 0 })]
    public void RareItemsAreWeightedByTheCurveAtTheSiteDistanceFromTheirOwnStretch(
        string curve, int rareCount, float percentage, float rareChance, int[] expected)
    {
        var random = new ScriptedRandom(EvenDraws());
        Treasures catalogue = Catalogue(random, curve == "tent" ? Tent : Flat, rareCount, Distribution(rareChance));
        var counts = new int[rareCount + 1];

        for (int k = 0; k < Grid; k++)
        {
            // A rare weighs the rare chance times the curve at the site's position minus its own
            // centre, and the weights are walked in item order. At 0.39 with chance 1, r1 is 0.015
            // past its centre: 1 - 20 × 0.015 = 0.7, or 700 draws. r2's centre is 0.235 ahead: 4 ×
            // 0.015 = 0.06, or 60 draws, which leaves 240 for none. In the flat row r0 takes 0.75
            // and r1 the last 0.25, so nothing is left for r2 and r3.
            Treasure? rare = catalogue.GetRareItem(rareChance, percentage);
            counts[rare is null ? rareCount : Index(rare)]++;
        }

        Assert.Equal(expected, counts);
    }

    /// <summary>
    /// Depth 0 digs c0 only, depth 1 c1 only, depth 2 has the rares (at 0.5 only r2 weighs, 0.5) over c2.
    /// Depths beyond the table dig from its nearest end.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0.1f, 0.9f }, "c0")]
    [InlineData(1, new[] { 0.1f, 0.9f }, "c1")]
    [InlineData(2, new[] { 0.3f }, "r2")]
    [InlineData(2, new[] { 0.3f, 0.9f }, "r2")]
    [InlineData(2, new[] { 0.9f, 0.3f }, "c2")]
    [InlineData(2, new[] { 0.5f, 0.3f }, "c2")]
    [InlineData(9, new[] { 0.9f, 0.3f }, "c2")]
    [InlineData(-1, new[] { 0.1f, 0.9f }, "c0")]
    public void ASiteDrawsTheRareFirstAndFallsBackToTheCommonTableOfItsDepth(int depth, float[] draws, string expected)
    {
        var random = new ScriptedRandom(draws);
        Treasures catalogue = Catalogue(
            random,
            Tent,
            rareCount: 4,
            Distribution(0f, 1f),
            Distribution(0f, 0f, 1f),
            Distribution(1f, 0f, 0f, 1f));

        Treasure found = catalogue.GetRandomTreasure(depth, 0.5f);

        Assert.Equal(expected, found.Id);
        // A rare hit ends the search after one draw, so the 0.9 scripted behind it stays unused. A
        // draw of exactly 0.5 misses r2's weight of 0.5 and goes on to the common table.
        int used = expected.StartsWith('r') ? 1 : 2;
        Assert.Equal(Enumerable.Repeat("f[0,1]", used), random.Requests);
    }

    [Fact]
    public void DrawingForSitesWhileTilesAreBuiltAllocatesNothing()
    {
        // A seeded source is needed here because ScriptedRandom builds a string for each request,
        // which would count as allocation.
        Treasures catalogue = Catalogue(new SeededRandom(8), Tent, rareCount: 4, Distribution(0.7f, 0.4f, 0.3f, 0.2f));
        // This call comes before the first reading so that one-time costs of a first run stay out
        // of the measurement.
        int valueSum = catalogue.GetRandomTreasure(0, 0.1f).Value;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5_000; i++)
        {
            // Positions run from 0 to 0.999, so the loop also passes through the branch that
            // returns the chest.
            valueSum += catalogue.GetRandomTreasure(0, (i % 1000) / 1000f).Value;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(valueSum > 0);
    }

    [Fact]
    public void TheCatalogueListsEveryTreasureByValueInAFreshListEachTime()
    {
        Treasure[] commons = [Make("shell", 30), Make("cap", 10)];
        Treasure[] rares = [Make("goblet", 500)];
        var catalogue = new Treasures("treasures", new ScriptedRandom(), Flat, Make("end_chest", 1000), commons, rares, [Distribution(0f)]);

        List<Treasure> first = catalogue.Items;
        // Reversing the first list must not disturb the second, so callers may reorder what they
        // are given.
        first.Reverse();
        List<Treasure> second = catalogue.Items;

        Assert.Equal(["cap", "shell", "goblet", "end_chest"], second.Select(t => t.Id));
        Assert.NotSame(first, second);
    }

    [Fact]
    public void TreasuresOfEqualValueKeepTheCatalogueOrderOnEveryRead()
    {
        Treasure[] commons = [Make("b", 5), Make("a", 5)];
        Treasure[] rares = [Make("d", 5), Make("c", 1)];
        var catalogue = new Treasures("treasures", new ScriptedRandom(), Flat, Make("end_chest", 5), commons, rares, [Distribution(0f)]);

        // Only c is cheaper; the four worth 5 keep the order commons, rares, chest. List.Sort does
        // not promise to keep ties in order, so the ordering behind Items has to be a stable one.
        string[] expected = ["c", "b", "a", "d", "end_chest"];
        for (int read = 0; read < 3; read++)
        {
            Assert.Equal(expected, catalogue.Items.Select(t => t.Id));
        }
    }

    [Fact]
    public void ResettingTheCountsZeroesAndSavesEveryKindIncludingTheChest()
    {
        var recording = new RecordingStore();
        Treasure[] all = [new("cap", recording), new("goblet", recording), new("end_chest", recording)];
        foreach (Treasure treasure in all)
        {
            treasure.Load();
            treasure.Collect();
        }

        // Drops the saves made by Collect, leaving just the reset's own writes to compare, in the
        // order commons, rares, chest.
        recording.Writes.Clear();
        var catalogue = new Treasures("treasures", new ScriptedRandom(), Flat, all[2], [all[0]], [all[1]], [Distribution(0f)]);

        catalogue.ResetQuantityCollected();

        Assert.All(all, t => Assert.Equal(0, t.QuantityCollected));
        Assert.Equal(["treasures.cap=0", "treasures.goblet=0", "treasures.end_chest=0"], recording.Writes);
    }

    public static TheoryData<string> BrokenCatalogues => ["no commons", "no distributions", "too many chances"];

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void ACatalogueTheDrawCannotServeIsRefusedWhenItIsMade(string fault)
    {
        Treasure[] commons = fault == "no commons" ? [] : [Make("c0", 1), Make("c1", 2)];
        // For "too many chances" the faulty table is the second one, with three chances for two
        // commons, so checking the first depth alone would not be enough.
        TreasureDistribution[] distributions = fault switch
        {
            "no distributions" => [],
            "too many chances" => [Distribution(0f, 0.5f), Distribution(0f, 0.2f, 0.2f, 0.6f)],
            _ => [Distribution(0f, 1f)],
        };

        Assert.Throws<ArgumentException>(() =>
            new Treasures("treasures", new ScriptedRandom(), Flat, Make("end_chest", 9), commons, [], distributions));
    }

    private static float[] EvenDraws()
    {
        // Midpoints of 1000 equal steps: no draw sits on a boundary of a weight that is a multiple of 0.001.
        var draws = new float[Grid];
        for (int k = 0; k < Grid; k++)
        {
            // Draws run from 0.0005 to 0.9995, so a weight of 0.3 catches exactly the 300 draws
            // with k from 0 to 299.
            draws[k] = (k + 0.5f) / Grid;
        }

        return draws;
    }

    /// <summary>The number in a fixture treasure's id: c2 is common item 2, r1 rare item 1.</summary>
    private static int Index(Treasure treasure) => int.Parse(treasure.Id.AsSpan(1), CultureInfo.InvariantCulture);

    private static TreasureDistribution Distribution(float rareProbability, params float[] commonProbabilities) =>
        new("depth", rareProbability, commonProbabilities);

    private Treasure Make(string id, int value) => new(id, store, id, value, null, null);

    /// <summary>Commons c0..c2 worth 1, 2, 4; rares r0.. worth 100 and up; the chest worth the most.</summary>
    private Treasures Catalogue(IRandom random, Curve<float> curve, int rareCount, params TreasureDistribution[] distributions)
    {
        Treasure[] commons = [Make("c0", 1), Make("c1", 2), Make("c2", 4)];
        var rares = new Treasure[rareCount];
        for (int i = 0; i < rareCount; i++)
        {
            rares[i] = Make("r" + i, 100 * (i + 1));
        }

        return new Treasures("treasures", random, curve, Make("end_chest", 100_000), commons, rares, distributions);
    }
}
