/*
 * Checks one shop row per upgrade track: what it displays, what a purchase changes, and when it
 * redraws. ShopRig supplies the wallet, store, analytics and tracks. Tests set levels and balance,
 * add the row, and step a frame before reading labels or clicking. Purchases are then judged by
 * the wallet, the recorded store writes and the analytics events together, since their order and
 * their before-or-after values matter.
 */
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.Tests.Progression;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class UpgradeDisplayTests
{
    /// <summary>
    /// Rich-text markup for the small raised currency sign that precedes a price; the labels are
    /// compared as raw text, markup included.
    /// </summary>
    private const string Dollar = "<size=60%><voffset=6>$</voffset></size>";

    // Depth level, balance → level label, cost label, button disabled, effect of the current level.
    public static TheoryData<int, int, string, string, bool, string> Rows => new()
    {
        { 0, 249, "LVL 1", Dollar + "250", true, "$1 on average" },
        { 0, 250, "LVL 1", Dollar + "250", false, "$1 on average" },
        { 2, 12_499, "LVL 3", Dollar + "12,500", true, "$25 on average" },
        { 2, 12_500, "LVL 3", Dollar + "12,500", false, "$25 on average" },
        { 3, int.MaxValue, "LVL 4", "MAX", true, "$150 on average" },
    };

    /// <summary>
    /// Balances come in pairs around a price: 249 and 250, then 12,499 and 12,500, so having
    /// exactly the price is enough. At level 3 nothing is left to buy, and even the largest balance
    /// leaves the button disabled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void ARowShowsLevelFromOneTheNextPriceOrMaxAndEnablesBuyingOnlyWhenAffordable(
        int level, int balance, string levelText, string costText, bool disabled, string effect)
    {
        using var culture = new CultureScope("en-US");
        var rig = new ShopRig();
        rig.SetLevel(nameof(Depth), level);
        rig.Wallet.Balance = balance;
        UpgradeDisplay row = rig.AddRow(nameof(Depth));

        rig.Harness.Step();

        Assert.Equal(
            (levelText, costText, disabled, effect),
            (row.LevelLabel!.Text, row.CostLabel!.Text, row.UpgradeButton!.Disabled, row.EffectLabel!.Text));
    }

    [Fact]
    public void BuyingDebitsThePriceSavesTheLevelRedrawsAndReportsWhatWasSpentBeforeThePurchase()
    {
        using var culture = new CultureScope("en-US");
        var rig = new ShopRig();
        // Armor 2 and Battery 1 with Depth at 0 make 3 upgrades before the purchase. The report
        // must carry that 3, not the 4 that hold afterwards.
        rig.SetLevel(nameof(Armor), 2);
        rig.SetLevel(nameof(Battery), 1);
        rig.Game.NumberOfRuns = 7;
        rig.Wallet.Balance = 260;
        var skinChecks = new List<(int, int)>();
        // The callback notes the Depth level and the number of events at the moment it is called,
        // which turns the order of steps into a value: (1, 0) means level raised, nothing reported
        // yet.
        UpgradeDisplay row = rig.AddRow(nameof(Depth), () => skinChecks.Add((rig.Depth.NumUpgrades, rig.Analytics.Events.Count)));
        rig.Harness.Step();
        // Drops the writes made by the preparation, so the list below holds the purchase alone:
        // first the debited wallet, then the level.
        rig.Store.Writes.Clear();

        rig.Click(row);

        // The skins are re-tested once, after the new level and before the report.
        Assert.Equal([(1, 0)], skinChecks);
        Assert.Equal(10, rig.Wallet.Balance);
        Assert.Equal(["wallet.balance=10", "upgrades.depth=1"], rig.Store.Writes);
        Assert.Equal(
            ("LVL 2", Dollar + "500", true, "$5 on average"),
            (row.LevelLabel!.Text, row.CostLabel!.Text, row.UpgradeButton!.Disabled, row.EffectLabel!.Text));

        AnalyticsService.Event spent = Assert.Single(rig.Analytics.Events);
        Assert.Equal(AnalyticsService.EventKind.ItemSpent, spent.Kind);
        // The price is 250, the item id carries the new level, and the last amount is the balance
        // before the debit, 260 rather than 10.
        Assert.Equal(
            new AnalyticsService.ItemFields(AnalyticsService.CurrencyType.Soft, "upgrade", 250f, "Depth_1", 260f),
            spent.Item);
        Assert.Equal([("number_of_runs", (object)7), ("number_of_upgrades", 3)], Pairs(spent));
        // The values are boxed as objects, so their runtime type is checked separately.
        Assert.All(spent.Parameters.Values, value => Assert.IsType<int>(value));
    }

    [Fact]
    public void BuyingTheLastLevelShowsMaxDisabledAndReportsTheFinalLevelCount()
    {
        using var culture = new CultureScope("en-US");
        var rig = new ShopRig();
        rig.SetLevel(nameof(Depth), 2);
        rig.Wallet.Balance = 1_000_000;
        UpgradeDisplay row = rig.AddRow(nameof(Depth));
        rig.Harness.Step();

        rig.Click(row);
        // The first click reaches the last level; the second must neither charge nor report,
        // leaving 1,000,000 - 12,500 = 987,500 and a single event.
        rig.Click(row);

        Assert.Equal(1_000_000 - 12_500, rig.Wallet.Balance);
        Assert.Equal(("LVL 4", "MAX", true), (row.LevelLabel!.Text, row.CostLabel!.Text, row.UpgradeButton!.Disabled));
        Assert.Equal("Depth_3", Assert.Single(rig.Analytics.Events).Item!.ItemId);
    }

    [Theory]
    [InlineData(0, 249)]
    [InlineData(3, int.MaxValue)]
    public void APressThatCannotBuyChangesAndReportsNothing(int level, int balance)
    {
        var rig = new ShopRig();
        rig.SetLevel(nameof(Depth), level);
        rig.Wallet.Balance = balance;
        int skinChecks = 0;
        UpgradeDisplay row = rig.AddRow(nameof(Depth), () => skinChecks++);
        rig.Harness.Step();
        rig.Store.Writes.Clear();

        rig.Click(row);
        // Calls the handler directly, past the disabled button, so the refusal has to come from
        // the handler as well.
        row.OnButtonPressed();

        Assert.Equal((balance, level, 0), (rig.Wallet.Balance, rig.Depth.NumUpgrades, skinChecks));
        Assert.Empty(rig.Store.Writes);
        Assert.Empty(rig.Analytics.Events);
    }

    [Fact]
    public void EveryRowFollowsTheSharedWalletAndItsOwnTrackUntilDestroyed()
    {
        using var culture = new CultureScope("en-US");
        var rig = new ShopRig();
        rig.Wallet.Balance = 500;
        UpgradeDisplay depth = rig.AddRow(nameof(Depth));
        UpgradeDisplay battery = rig.AddRow(nameof(Battery));
        rig.Harness.Step();

        rig.Click(depth);
        // 500 - 250 leaves 250: too little for the next Depth level at 500, but still enough for
        // the first Battery level. The Battery row must have been refreshed by a purchase made in
        // the other row.
        Assert.Equal((true, false), (depth.UpgradeButton!.Disabled, battery.UpgradeButton!.Disabled));

        rig.Click(battery);
        Assert.Equal((true, true), (depth.UpgradeButton.Disabled, battery.UpgradeButton.Disabled));

        rig.Wallet.Credit(500);
        Assert.Equal((false, false), (depth.UpgradeButton.Disabled, battery.UpgradeButton.Disabled));

        // A level loaded from elsewhere redraws the row of that track alone.
        rig.SetLevel(nameof(Depth), 3);
        Assert.Equal(("MAX", Dollar + "500"), (depth.CostLabel!.Text, battery.CostLabel!.Text));

        rig.Scene.Destroy(depth.SceneObject);
        rig.Harness.Step();
        rig.SetLevel(nameof(Depth), 0);
        rig.Wallet.Balance = 0;
        // The destroyed row keeps its last texts although its track went back to 0, while the
        // surviving row still reacts to the emptied wallet.
        Assert.Equal(("MAX", "LVL 4"), (depth.CostLabel.Text, depth.LevelLabel!.Text));
        Assert.True(battery.UpgradeButton.Disabled);
    }

    private static List<(string, object)> Pairs(AnalyticsService.Event report)
    {
        // Tuples in the order the report yields them, so the assertion covers names, values and
        // order at once.
        var pairs = new List<(string, object)>();
        foreach (KeyValuePair<string, object> pair in report.Parameters)
        {
            pairs.Add((pair.Key, pair.Value));
        }

        return pairs;
    }
}
