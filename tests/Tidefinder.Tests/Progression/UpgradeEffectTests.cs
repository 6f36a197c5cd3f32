/*
 * Checks the effect text each kind of track gives for its current level, including rounding,
 * plurals, digit grouping by culture and levels beyond the last text.
 */
using Tidefinder.Progression;

namespace Tidefinder.Tests.Progression;

public sealed class UpgradeEffectTests
{
    private const string DepthLadder = "0 1 2 3 4 5 6";
    private const string Rates = "0.7 1 1.4 2 2.5 3";

    /// <summary>
    /// Hits are rounded before the plural is chosen: 1.4 reads "1 hit" and 1.5 reads "2 hits".
    /// Depth and DetectionRate texts go by level, not value: "0 0.5 9 9" at level 2 still gives
    /// $25, and levels past the last text repeat it.
    /// </summary>
    [Theory]
    [InlineData(nameof(Armor), "1 2", 0, "en-US", "Destroyed after 1 hit")]
    [InlineData(nameof(Armor), "1 2", 1, "en-US", "Destroyed after 2 hits")]
    [InlineData(nameof(Armor), "1 1.4", 1, "en-US", "Destroyed after 1 hit")]
    [InlineData(nameof(Armor), "1 1.5", 1, "en-US", "Destroyed after 2 hits")]
    [InlineData(nameof(Armor), "1 2500", 1, "de-DE", "Destroyed after 2.500 hits")]
    [InlineData(nameof(BagSize), "5 12", 1, "en-US", "12 items")]
    [InlineData(nameof(BagSize), "1500", 0, "de-DE", "1.500 items")]
    [InlineData(nameof(Battery), "25 30.6", 1, "en-US", "31 seconds")]
    [InlineData(nameof(Battery), "25 1000000", 1, "en-US", "1,000,000 seconds")]
    [InlineData(nameof(Battery), "25 1000000", 1, "de-DE", "1.000.000 seconds")]
    [InlineData(nameof(Depth), DepthLadder, 0, "en-US", "$1 on average")]
    [InlineData(nameof(Depth), DepthLadder, 4, "en-US", "$750 on average")]
    [InlineData(nameof(Depth), DepthLadder, 6, "en-US", "$25,000 on average")]
    [InlineData(nameof(Depth), DepthLadder, 6, "de-DE", "$25.000 on average")]
    [InlineData(nameof(Depth), "0 0.5 9 9", 2, "en-US", "$25 on average")]
    [InlineData(nameof(Depth), "0 1 2 3 4 5 6 7 8", 8, "en-US", "$25,000 on average")]
    [InlineData(nameof(DetectionRate), Rates, 0, "en-US", "Slowest")]
    [InlineData(nameof(DetectionRate), Rates, 1, "de-DE", "Slow")]
    [InlineData(nameof(DetectionRate), Rates, 2, "en-US", "Fast")]
    [InlineData(nameof(DetectionRate), Rates, 3, "en-US", "Fastest")]
    [InlineData(nameof(DetectionRate), Rates, 5, "en-US", "Fastest")]
    public void EachTrackDescribesItsCurrentLevelInTheCurrentCulture(string kind, string values, int level, string culture, string expected)
    {
        var store = new MemoryPreferenceStore();
        // A fixed key lets the level be seeded the same way for every kind.
        UpgradeableProperty track = Tracks.Create(kind, store, values, "upgrades.track");
        store.SetInt("upgrades.track", level);
        track.Load();

        using (new CultureScope(culture))
        {
            // The track was loaded before the culture changed, so the text must be formatted when
            // UpgradeEffect is read.
            Assert.Equal(expected, track.UpgradeEffect);
        }
    }
}
