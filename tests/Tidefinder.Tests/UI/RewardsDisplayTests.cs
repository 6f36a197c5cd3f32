/*
 * Checks the results panel shown after a run: which ad it offers, what the haul is worth, what
 * gets banked and what a claim pays and reports. Each test builds its own rig, fills the bag and
 * calls ShowRewards, which values the finds, adds them to the treasures' saved quantities and may
 * offer an ad. OnButtonClaim comes second: it credits the wallet, empties the bag, sends the
 * statistics and returns to the menu. Money therefore moves only at the claim, while quantities
 * move as soon as the panel is shown.
 */
using System.Globalization;
using Tidefinder.Catalogue;
using Tidefinder.Platform;
using Tidefinder.State;
using Tidefinder.Tests.Catalogue;
using Tidefinder.Tests.Progression;
using Tidefinder.UI;
using Kind = Tidefinder.Platform.AnalyticsService.EventKind;
using Result = Tidefinder.Platform.AdService.ShowResult;

namespace Tidefinder.Tests.UI;

public sealed class RewardsDisplayTests
{
    private const string Normal = RewardsDisplayRig.NormalPlacement;
    private const string Special = RewardsDisplayRig.SpecialPlacement;

    /// <summary>
    /// The expected outcome of the ad draw, used only to label the cases below.
    /// </summary>
    public enum Offer
    {
        None,
        Double,
        Triple,
    }

    /// <summary>draws, show chance, triple chance, readiness → the offer, the draws made and the placements asked about.</summary>
    public static TheoryData<float[], float, float, bool, bool, Offer, int, string[]> OfferCases => new()
    {
        { [0.6f], 0.5f, 1f, true, true, Offer.None, 1, [] },
        { [0.5f, 0.31f], 0.5f, 0.3f, true, true, Offer.Double, 2, [Normal] },
        { [0.2f, 0.3f], 0.5f, 0.3f, true, true, Offer.Triple, 2, [Special] },
        { [1f, 1f], 1f, 1f, true, true, Offer.Triple, 2, [Special] },
        { [0.2f, 0.1f], 0.5f, 0.3f, true, false, Offer.Double, 2, [Special, Normal] },
        { [0.2f, 0.1f], 0.5f, 0.3f, false, false, Offer.None, 2, [Special, Normal] },
        { [0.2f, 0.9f], 0.5f, 0.3f, false, true, Offer.None, 2, [Normal] },
        { [0f, 0f], 0f, 1f, true, true, Offer.Triple, 2, [Special] },
    };

    /// <summary>
    /// The first draw decides whether an ad is offered at all, the second whether it is the triple.
    /// A draw equal to its chance passes: 0.5 against 0.5 goes on, 0.3 against 0.3 picks the
    /// triple, 0.31 gives the double, and even 0 against 0 succeeds. A failed first draw stops
    /// there, so 0.6 leaves one draw made and no placement asked about.
    /// </summary>
    [Theory]
    [MemberData(nameof(OfferCases))]
    public void AtMostOneAdIsOfferedAndATripleThatIsNotReadyFallsBackToTheDouble(
        float[] draws, float showChance, float tripleChance, bool normalReady, bool specialReady, Offer expected, int drawn, string[] asked)
    {
        var random = new ScriptedRandom(draws);
        var rig = new RewardsDisplayRig(random, showChance, tripleChance);
        rig.Ads.SetReady(Normal, normalReady);
        rig.Ads.SetReady(Special, specialReady);
        rig.Bag(rig.Treasure("coin", 10));
        rig.Game.NumberOfRuns = 4;

        rig.Display.ShowRewards();

        Assert.Equal(Enumerable.Repeat("f[0,1]", drawn), random.Requests);
        // The order matters: the triple's placement is asked first and the double's only if that
        // one is not ready. There is no fallback the other way, so a drawn double that is not
        // ready offers nothing, even with the triple ready.
        Assert.Equal(asked, rig.Ads.ReadinessChecks);
        // The button view appears whether or not an ad is offered, since the player must be able
        // to claim either way.
        Assert.True(rig.ButtonView.ActiveSelf);
        Assert.Equal(expected == Offer.Double, rig.NormalButton.SceneObject.ActiveSelf);
        Assert.Equal(expected == Offer.Triple, rig.SpecialButton.SceneObject.ActiveSelf);
        string[] offered = expected switch
        {
            Offer.Double => [Normal],
            Offer.Triple => [Special],
            _ => [],
        };
        Assert.Equal(offered, rig.Analytics.OfKind(Kind.AdOffer).Select(e => e.Ad!.Placement));
        Assert.All(rig.Analytics.OfKind(Kind.AdOffer), e => Assert.Equal(new Dictionary<string, object> { ["number_of_runs"] = 4, ["claim_value"] = 10 }, e.Parameters));
    }

    /// <summary>
    /// Two coins and a ring are worth 10 + 10 + 25 = 45. Midas doubles that to 90 before any offer;
    /// a watched ad then multiplies the result by 2 or 3, so midas with the triple gives 90 * 3 =
    /// 270. A null watchedSpecial means that no placement is ready and no ad is seen.
    /// </summary>
    [Theory]
    [InlineData(false, null, 45, 45, 1, 1)]
    [InlineData(true, null, 90, 90, 1, 2)]
    [InlineData(false, false, 45, 90, 2, 1)]
    [InlineData(true, true, 90, 270, 3, 2)]
    public void TheBagIsValuedMultipliedAndClaimedIntoTheWallet(
        bool midas, bool? watchedSpecial, int offered, int total, int adMultiplier, int midasMultiplier)
    {
        // The total is formatted with the current culture, so pinning it keeps the digit grouping
        // the same on every machine.
        using var culture = new CultureScope("en-US");
        // The show chance is left at 1, so the triple chance alone steers which button is offered.
        var rig = new RewardsDisplayRig(tripleChance: watchedSpecial == true ? 1f : 0f);
        rig.MidasActive = midas;
        rig.Ads.SetReady(Normal, watchedSpecial is not null);
        rig.Ads.SetReady(Special, watchedSpecial is not null);
        rig.Wallet.Balance = 1000;
        Treasure coin = rig.Treasure("coin", 10);
        rig.Bag(coin, coin, rig.Treasure("ring", 25));

        rig.Display.ShowRewards();
        Assert.Equal(offered, rig.Display.TotalEarned);
        if (watchedSpecial is { } special)
        {
            RewardsAdsButton button = special ? rig.SpecialButton : rig.NormalButton;
            Assert.True(button.SceneObject.ActiveSelf);
            button.ShowAd();
            rig.Ads.Answer(Result.Finished);
            // The offer quotes the value before the ad's own multiplier, and finishing the ad does
            // not rewrite it.
            Assert.Equal(offered, button.AdParams["claim_value"]);
        }

        Assert.Equal(string.Format(CultureInfo.CurrentCulture, RewardsDisplay.TotalEarnedFormat, total), rig.TotalLabel.Text);
        rig.Display.OnButtonClaim();

        Assert.Equal(1000 + total, rig.Wallet.Balance);
        Assert.Equal(total, rig.Wallet.LastCredit);
        AnalyticsService.Event claim = Assert.Single(rig.Analytics.OfKind(Kind.ItemAcquired));
        // The event carries the amount paid and the balance from before the payment, hence 1000
        // and not 1000 + total.
        Assert.Equal(new AnalyticsService.ItemFields(AnalyticsService.CurrencyType.Soft, "treasures_claimed", total, "cash", 1000f), claim.Item);
        Assert.Equal(adMultiplier, claim.Parameters["multiplier_ad"]);
        Assert.Equal(midasMultiplier, claim.Parameters["multiplier_midas"]);
        // Counts finds, not kinds: the two coins count separately.
        Assert.Equal(3, claim.Parameters["treasure_count"]);
    }

    [Fact]
    public void ASkippedAdLeavesTheTotalAndAnEmptyBagIsOfferedNothing()
    {
        var rig = new RewardsDisplayRig();
        rig.Ads.SetReady(Normal, true);
        rig.Ads.SetReady(Special, true);
        rig.Bag(rig.Treasure("coin", 10));
        rig.Display.ShowRewards();
        rig.NormalButton.ShowAd();
        rig.Ads.Answer(Result.Skipped);
        Assert.Equal(10, rig.Display.TotalEarned);
        Assert.Equal(1, rig.Display.AdMultiplier);
        Assert.False(rig.NormalButton.SceneObject.ActiveSelf);

        // The claim empties the bag, so the second showing has nothing to value.
        rig.Display.OnButtonClaim();
        int offers = rig.Analytics.OfKind(Kind.AdOffer).Count;
        rig.Display.ShowRewards();

        // Every draw would pass: only the empty haul keeps the offer away, and the claim stands alone.
        Assert.Equal(0, rig.Display.TotalEarned);
        Assert.False(rig.NormalButton.SceneObject.ActiveSelf);
        Assert.False(rig.SpecialButton.SceneObject.ActiveSelf);
        Assert.True(rig.ButtonView.ActiveSelf);
        Assert.Equal(offers, rig.Analytics.OfKind(Kind.AdOffer).Count);
    }

    [Fact]
    public void ShowingTheResultsBanksEveryFindBeforeTheUnlockCheckWhileTheWalletWaitsForTheClaim()
    {
        // A zero show chance keeps ads out of the way, so only banking is under test.
        var rig = new RewardsDisplayRig(showChance: 0f);
        Treasure coin = rig.Treasure("coin", 10, banked: 5);
        Treasure ring = rig.Treasure("ring", 25, banked: 0);
        rig.Bag(coin, ring, coin);
        rig.Wallet.Balance = 300;
        string? seenByUnlocks = null;
        // Takes a snapshot at the moment of the unlock check, which proves the order and not just
        // the final state. "7,1,300" means coins 5 + 2, rings 0 + 1 and a wallet not yet paid.
        rig.CheckUnlocked = () => seenByUnlocks = $"{coin.QuantityCollected},{ring.QuantityCollected},{rig.Wallet.Balance}";

        rig.Display.ShowRewards();

        Assert.Equal("7,1,300", seenByUnlocks);
        // The new quantities are already in the store, so they do not depend on the claim being
        // pressed.
        Assert.Equal(7, rig.Store.GetInt(coin.QuantitySaveKey));
        Assert.Equal(1, rig.Store.GetInt(ring.QuantitySaveKey));
        Assert.Equal(300, rig.Wallet.Balance);
        Assert.False(rig.NormalButton.SceneObject.ActiveSelf);
        Assert.False(rig.SpecialButton.SceneObject.ActiveSelf);
        Assert.True(rig.ButtonView.ActiveSelf);
        Assert.True(rig.CollectionDisplay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheClaimPaysEmptiesTheBagKeepsTheValuedListAndReturnsToTheMenu()
    {
        var rig = new RewardsDisplayRig(showChance: 0f);
        rig.Bag(rig.Treasure("coin", 10), rig.Treasure("ring", 25));
        rig.Game.CurrentState = Game.State.GameOver;
        rig.Display.ShowRewards();
        // Listening starts after the results are shown, so the list holds only what the claim sets
        // off.
        var heard = new List<string>();
        rig.Wallet.OnBalanceChanged += () => heard.Add("balance");
        rig.Collection.OnCollectionChanged += () => heard.Add("bag:" + rig.Collection.Items.Count);
        rig.Game.OnStateChanged += s => heard.Add("state:" + s);

        rig.Display.OnButtonClaim();

        // The wallet is paid before the bag is emptied, and the state changes last, so whoever
        // reacts to the menu state finds both already settled.
        Assert.Equal(["balance", "bag:0", "state:None"], heard);
        Assert.Equal(35, rig.Store.GetInt(Wallet.BalanceKey));
        // The panel keeps its own list of the valued finds, which outlives the emptied bag.
        Assert.Equal(2, rig.Display.Collected.Count);
        Assert.Empty(rig.Collection.Items);
    }

    [Fact]
    public void AClaimPastTheLargestBalanceSaturatesInsteadOfWrapping()
    {
        var rig = new RewardsDisplayRig(showChance: 0f);
        // Five below the limit, a claim of 10 would overflow an int by 5; the balance has to stop
        // at the limit.
        rig.Wallet.Balance = int.MaxValue - 5;
        rig.Bag(rig.Treasure("coin", 10));
        rig.Display.ShowRewards();

        rig.Display.OnButtonClaim();

        Assert.Equal(int.MaxValue, rig.Wallet.Balance);
        Assert.Equal((float)(int.MaxValue - 5), rig.Analytics.OfKind(Kind.ItemAcquired)[0].Item!.Balance);
    }

    /// <summary>
    /// The share is value / max * 100, with halves going to the even neighbour: 25 / 200 is 12.5
    /// and gives 12, while 27 / 200 is 13.5 and gives 14. A zero maximum reports 0 percent.
    /// </summary>
    [Theory]
    [InlineData(25f, 200f, 12)]
    [InlineData(27f, 200f, 14)]
    [InlineData(200f, 200f, 100)]
    [InlineData(0f, 0f, 0)]
    public void TheClaimReportsHowFarTheRunGotRoundedHalfToEven(float value, float max, int percent)
    {
        var rig = new RewardsDisplayRig(showChance: 0f);
        rig.Position.MaxValue = max;
        rig.Position.Value = value;
        rig.Game.NumberOfRuns = 12;
        rig.Display.ShowRewards();

        rig.Display.OnButtonClaim();

        IReadOnlyDictionary<string, object> parameters = rig.Analytics.OfKind(Kind.ItemAcquired)[0].Parameters;
        // The keys are compared in sequence, so the order in which the claim adds its parameters
        // is checked too.
        Assert.Equal(["number_of_runs", "treasure_count", "percent_complete", "multiplier_ad", "multiplier_midas"], parameters.Keys);
        Assert.Equal(percent, parameters["percent_complete"]);
        Assert.Equal(12, parameters["number_of_runs"]);
        // The bag was never filled, yet the claim is still reported, with a count of 0.
        Assert.Equal(0, parameters["treasure_count"]);
    }

    [Fact]
    public void ThePanelFadesInOverHalfASecond()
    {
        var rig = new RewardsDisplayRig(showChance: 0f);
        rig.Harness.Step();
        rig.Display.ShowRewards();
        // Read without another step: the fade has already taken one frame's share, about (1 / 60)
        // / 0.5 = 0.033.
        float first = rig.Group.Alpha;
        Assert.InRange(first, 0.01f, 0.1f);

        rig.Harness.StepSeconds(0.2f);
        // Twelve more frames bring it to about 13 / 30 = 0.43.
        Assert.InRange(rig.Group.Alpha, 0.4f, 0.6f);

        rig.Harness.StepSeconds(RewardsDisplay.FadeDuration);
        Assert.Equal(1f, rig.Group.Alpha);
        // Once the fade is complete, no task may be left running in the scene.
        Assert.Equal(0, rig.Scene.RunningTaskCount);
    }
}
