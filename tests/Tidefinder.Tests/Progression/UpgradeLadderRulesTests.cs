/*
 * Checks that UpgradeLadderRules.Check passes sound ladders and returns one message for each
 * broken limit. The tracks are built through Tracks.Create and never loaded, so the result rests
 * on the ladder and not on a saved level.
 */
using Tidefinder.Progression;

namespace Tidefinder.Tests.Progression;

public sealed class UpgradeLadderRulesTests
{
    // The starting design's ladders: the rules must let a real, balanced set through untouched.
    public static TheoryData<string, string> StartingDesign => new()
    {
        { nameof(Battery), "0:25 10:30 25:35 60:45 150:55 400:70 1000:90 2500:115 6000:145 15000:180 40000:225 100000:280 250000:350 600000:440 1000000:540" },
        { nameof(BagSize), "0:5 15:6 40:8 100:10 250:12 600:15 1500:18 4000:22 10000:26 25000:30 70000:40 200000:50" },
        { nameof(Armor), "0:1 50:2 500:3 5000:4 50000:5" },
        { nameof(Depth), "0:0 30:1 400:2 4000:3 30000:4 200000:5 1200000:6" },
        { nameof(DetectionRate), "0:0.7 100:1.0 2000:1.4 40000:2.0" },
    };

    [Theory]
    [MemberData(nameof(StartingDesign))]
    public void TheStartingDesignKeepsEveryLimit(string kind, string ladder) =>
        Assert.Empty(UpgradeLadderRules.Check(Tracks.Create(kind, new MemoryPreferenceStore(), ladder)));

    /// <summary>
    /// The first rung's cost is free of the minimum, so -50 passes there. The floor of one hit
    /// binds Armor only, as BagSize passes with 0.5. The level count is limited for Depth (7) and
    /// DetectionRate (4), whose texts are fixed, while a Battery ladder of ten rungs passes.
    /// </summary>
    [Theory]
    [InlineData(nameof(Battery), "", "Battery: the ladder is empty; it needs at least a starting level")]
    [InlineData(nameof(BagSize), "-50:5 1:6", "")]
    [InlineData(nameof(BagSize), "0:5 0:6 -1:7 1:8",
        "BagSize: level 1 costs 0; every level after the first must cost at least 1|BagSize: level 2 costs -1; every level after the first must cost at least 1")]
    [InlineData(nameof(Armor), "0:1 50:0.5", "Armor: level 1 survives 0.5 hits; every level must survive at least 1")]
    [InlineData(nameof(BagSize), "0:0.5", "")]
    [InlineData(nameof(Battery), "0:25 10:NaN", "Battery: level 1 has the value NaN, which is not a finite number")]
    [InlineData(nameof(Depth), "0 1 2 3 4 5 6", "")]
    [InlineData(nameof(Depth), "0 1 2 3 4 5 6 0:7",
        "Depth: 8 levels, but its effect text covers only 7|Depth: level 7 costs 0; every level after the first must cost at least 1")]
    [InlineData(nameof(DetectionRate), "0.7 1 1.4 2", "")]
    [InlineData(nameof(DetectionRate), "0.7 1 1.4 2 3", "DetectionRate: 5 levels, but its effect text covers only 4")]
    [InlineData(nameof(Battery), "0:25 0 1 2 3 4 5 6 7 8", "")]
    public void EachBrokenLimitIsNamedOnceWithItsLevel(string kind, string ladder, string expected)
    {
        UpgradeableProperty track = Tracks.Create(kind, new MemoryPreferenceStore(), ladder);

        // The bar separates expected messages, and an empty text means none. Wording and order
        // must both match, such as the level count before the cost for Depth.
        Assert.Equal(expected.Split('|', StringSplitOptions.RemoveEmptyEntries), UpgradeLadderRules.Check(track));
    }
}
