/*
 * Plays one session end to end and checks the analytics it reports: a run that ends on a flat
 * battery, a rewarded ad that doubles the claim, and one shop purchase. The balance and armour
 * level are stored before the rig is built, and the ad offer is forced before play starts. Figures
 * that the claim resets are read between game over and the claim, and the recorded events are then
 * checked in order against them. The helpers dig the treasure, find the ad button and make the
 * purchase.
 */
using System.Globalization;
using Tidefinder.Content;
using Tidefinder.Platform;
using Tidefinder.Run;
using Tidefinder.State;
using Tidefinder.UI;
using Tidefinder.Tests.Run;
using Tidefinder.World;
using static Tidefinder.Platform.AnalyticsService;

namespace Tidefinder.Tests.Scenes;

/// <summary>What one whole session reports, on the real scene over the real content, pressed through the pointer.</summary>
public sealed class StatisticsRunTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    private const int StartingBalance = 1000;
    /// <summary>
    /// Also the expected number_of_upgrades, as no other upgrade is stored beforehand.
    /// </summary>
    private const int ArmorLevel = 4;
    private const string DoublePlacement = "rewarded_double";
    private const float LongestWait = 60f;
    private const float Settle = 1f;

    [Fact]
    public void ARunToAFlatBatteryADoubledClaimAndAPurchaseReportInOrderWithTheRunAsItEnded()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Wallet.BalanceKey, StartingBalance);

        // Plenty of armour, so nothing but the battery ends a run left to itself once a site is dug.
        store.SetInt("upgrades.armor", ArmorLevel);
        var rig = new GameRig(media, store);
        GameContent content = rig.Main.Content;
        Wallet wallet = rig.Main.Assets.Wallet;

        // The results always offer the double ad, and it is ready.
        content.Settings.ShowRewardedAdChance = 1f;
        // Set below zero, not at it, so that even a roll of exactly 0 would leave the triple offer
        // out.
        content.Settings.RewardedAdTripleChance = -1f;
        rig.Ads.SetReady(DoublePlacement, true);

        rig.PressPlay();
        DigOneSite(rig);
        // Steps the whole battery time plus a second, although the dig has already used part of
        // it, so the battery is surely flat.
        rig.Harness.StepSeconds(content.Battery.CurrentValue + 1f);
        Assert.Equal(Game.State.GameOver, rig.Game.CurrentState);

        // The run as it ended, read before the claim resets it.
        Position position = content.Position;
        int items = rig.Main.Assets.Collection.Items.Count;
        int percentComplete = Percent.Of(position.Value / position.MaxValue);
        // Hits are the lives lost: an armour value of 5 with 3 lives left would give 2.
        float hits = content.Armor.CurrentValue - rig.Main.Assets.Lives.Amount;
        // Percent.Of is given a fraction, so 2 items in a bag of 10 would be passed as 0.2.
        int percentBagFull = Percent.Of(items / content.BagSize.CurrentValue);
        // Keeps the figure away from both ends, where a default or capped value could match by
        // chance.
        Assert.InRange(percentComplete, 1, 99);

        Assert.True(rig.StepUntil(() => rig.Main.ClaimButton.SceneObject.ActiveInHierarchy, 10f), "the results never offered their buttons");
        rig.Harness.Step();
        Assert.True(rig.Tap(DoubleAdButton(rig)), "the double ad was not offered");
        // The ad must finish before the claim is pressed, or the claim would not be doubled.
        rig.Ads.Answer(AdService.ShowResult.Finished);
        rig.PressClaim();

        // Read before buying, because the purchase moves the track on to its next price.
        int cost = content.BagSize.UpgradeCost;
        BuyABagLevel(rig);

        IReadOnlyList<Event> events = rig.Analytics.Events;
        Assert.Equal(
            [EventKind.GameStart, EventKind.GameOver, EventKind.AdOffer, EventKind.AdStart, EventKind.AdComplete, EventKind.ItemAcquired, EventKind.ItemSpent],
            events.Select(e => e.Kind));

        // The count is of finished runs: 0 when the first starts, and 1 in every event from game
        // over on.
        Assert.Equal(
            ["number_of_runs=int:0", $"number_of_upgrades=int:{ArmorLevel}", "detector_skin=text:" + content.Skins.Active.Title, $"balance=int:{StartingBalance}"],
            RunStatisticsRig.Describe(events[0]));
        Assert.Equal(RunStatistics.EventName, events[1].Name);
        Assert.Equal(
            [
                "number_of_runs=int:1",
                $"number_of_upgrades=int:{ArmorLevel}",
                "cause_of_death=text:BatteryEmpty",
                $"percent_complete=int:{percentComplete}",
                "percent_battery_used=int:100",
                $"percent_bag_full=int:{percentBagFull}",
                "detector_hits=float:" + hits.ToString("R", CultureInfo.InvariantCulture),
            ],
            RunStatisticsRig.Describe(events[1]));

        // Every step of the offer carries the offer's parameters: the run count and the cash before doubling.
        int claimValue = (int)events[2].Parameters["claim_value"];
        // With a value of 0, the doubled and plain claims would be equal and the later sums would
        // prove nothing.
        Assert.True(claimValue > 0, "the dug treasure was worth nothing");
        for (int i = 2; i <= 4; i++)
        {
            Assert.Equal(new AdFields(Rewarded: true, DoublePlacement), events[i].Ad);
            Assert.Equal(["number_of_runs=int:1", $"claim_value=int:{claimValue}"], RunStatisticsRig.Describe(events[i]));
        }

        int claimed = claimValue * 2;
        Assert.Equal(new ItemFields(CurrencyType.Soft, RewardsDisplay.ClaimContext, claimed, RewardsDisplay.ClaimItemId, StartingBalance), events[5].Item);
        Assert.Equal(
            ["number_of_runs=int:1", $"treasure_count=int:{items}", $"percent_complete=int:{percentComplete}", "multiplier_ad=int:2", "multiplier_midas=int:1"],
            RunStatisticsRig.Describe(events[5]));

        // Each item event carries the balance from before its own change. A claim value of 30
        // would give 1000 for the claim and 1060 for the purchase, and the wallet would end at
        // 1060 less the cost.
        int afterClaim = StartingBalance + claimed;
        Assert.Equal(
            new ItemFields(CurrencyType.Soft, UpgradeDisplay.TransactionContext, cost, content.BagSize.Name + "_1", afterClaim),
            events[6].Item);
        // The count is still the armour level alone, so the event must not include the bag level
        // just bought.
        Assert.Equal(["number_of_runs=int:1", $"number_of_upgrades=int:{ArmorLevel}"], RunStatisticsRig.Describe(events[6]));

        Assert.Equal(afterClaim - cost, wallet.Balance);
        // The store is checked beside the wallet to show that the final balance was saved, not
        // just held in memory.
        Assert.Equal(afterClaim - cost, store.GetInt(Wallet.BalanceKey));
        Assert.Equal(1, store.GetInt(Game.SaveKey));
        Assert.Equal(1, store.GetInt("upgrades.bag_size"));
    }

    private static void DigOneSite(GameRig rig)
    {
        TreasureController site = rig.Showing<TreasureController>(s => s.Item is not null)[0];
        Collection bag = rig.Main.Assets.Collection;
        // The position is passed as a delegate because the site moves with the beach and has to be
        // read again while steering.
        Assert.True(rig.SteerOnto(() => site.Transform.Position, () => bag.Items.Count > 0, LongestWait), "the site under the coil was never dug up");
        Assert.Equal(Game.State.Playing, rig.Game.CurrentState);
    }

    private static TintButton DoubleAdButton(GameRig rig)
    {
        // The offers share the claim button's parent. Inactive ones are searched too, and Single
        // fails if the placement is missing or appears twice.
        var offers = new List<RewardsAdsButton>();
        rig.Main.ClaimButton.SceneObject.Parent!.GetComponentsInChildren(offers, includeInactive: true);
        RewardsAdsButton offer = Assert.Single(offers, o => o.PlacementId == DoublePlacement);
        return offer.SceneObject.GetComponent<TintButton>()!;
    }

    private static void BuyABagLevel(GameRig rig)
    {
        Assert.True(rig.Tap(rig.Main.ShopButton));
        Assert.True(rig.StepUntil(() => rig.Main.Shop.SceneObject.ActiveInHierarchy, Settle));
        // The panel is active before it has finished sliding in, so the tap on a row waits out the
        // slide with a little to spare.
        rig.Harness.StepSeconds(UpgradesDisplay.SlideDuration + 0.1f);

        // The bag's row is the second.
        Assert.True(rig.Tap(rig.Main.BuyButtons[1]));
        Assert.True(rig.Tap(rig.Main.ShopCloseButton));
        Assert.True(rig.StepUntil(() => !rig.Main.Shop.SceneObject.ActiveInHierarchy, Settle), "the shop never closed");
    }
}
