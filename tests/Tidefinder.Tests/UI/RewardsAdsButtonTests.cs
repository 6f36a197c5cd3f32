/*
 * Checks a rewarded-ad button from offer to outcome against a scripted ad service and a recording
 * statistics service. An offer stores the run count and claim value, showing the ad passes control
 * to the service, and its answer comes back as a watched or failed event. The tests compare both
 * the events raised and the order of the statistics sent. The buttons come ready wired from the
 * results panel's rig.
 */
using Tidefinder.Platform;
using Tidefinder.UI;
using Kind = Tidefinder.Platform.AnalyticsService.EventKind;
using Result = Tidefinder.Platform.AdService.ShowResult;

namespace Tidefinder.Tests.UI;

public sealed class RewardsAdsButtonTests
{
    /// <summary>
    /// Only a finished ad counts as watched, and the event carries the button's own special flag.
    /// Skipped and failed ads both raise the failure event and are recorded as a skip.
    /// </summary>
    [Theory]
    [InlineData(false, Result.Finished, "watched:False", Kind.AdComplete)]
    [InlineData(true, Result.Finished, "watched:True", Kind.AdComplete)]
    [InlineData(true, Result.Skipped, "failed", Kind.AdSkip)]
    [InlineData(false, Result.Failed, "failed", Kind.AdSkip)]
    public void AnOfferReportsEachStepWithTheParametersItWasMadeWith(bool special, Result result, string heard, Kind last)
    {
        var rig = new RewardsDisplayRig();
        rig.Display.SceneObject.SetActive(true);
        rig.Ads.SetReady(RewardsDisplayRig.NormalPlacement, true);
        rig.Ads.SetReady(RewardsDisplayRig.SpecialPlacement, true);
        RewardsAdsButton button = special ? rig.SpecialButton : rig.NormalButton;
        button.SceneObject.SetActive(true);
        var events = new List<string>();
        button.OnAdWatched += s => events.Add("watched:" + s);
        button.OnAdFailed += () => events.Add("failed");

        button.OfferAd(numRuns: 7, claimValue: 90);
        button.ShowAd();

        // The button vanishes the moment it is pressed, while the ad still plays.
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.True(rig.Ads.IsShowing);
        Assert.Empty(events);
        // The scripted service holds the ad open until this call, which is why no event could be
        // heard before it.
        rig.Ads.Answer(result);

        Assert.Equal([heard], events);
        Assert.Equal([Kind.AdOffer, Kind.AdStart, last], rig.EventKinds());
        // The offer, the start and the outcome all carry the values given to OfferAd, so the
        // statistics can be matched to one offer.
        Assert.All(rig.Analytics.Events, e =>
        {
            Assert.Equal(new AnalyticsService.AdFields(true, button.PlacementId), e.Ad);
            Assert.Equal(new Dictionary<string, object> { ["number_of_runs"] = 7, ["claim_value"] = 90 }, e.Parameters);
        });
    }

    [Fact]
    public void AnAdWhosePlacementIsNotReadyFailsAndReportsASkip()
    {
        var rig = new RewardsDisplayRig();
        int failures = 0;
        rig.NormalButton.OnAdFailed += () => failures++;

        // No placement was made ready in this rig, so the show call has nothing to play.
        rig.NormalButton.OfferAd(1, 10);
        rig.NormalButton.ShowAd();

        // The service answers an empty placement inside the show call, and the start is reported only
        // after the service was asked, so here the skip comes first.
        Assert.Equal(1, failures);
        Assert.Equal([Kind.AdOffer, Kind.AdSkip, Kind.AdStart], rig.EventKinds());
        Assert.False(rig.NormalButton.AdAvailable);
    }

    [Fact]
    public void ANewOfferReplacesTheParametersOfTheLastOne()
    {
        var rig = new RewardsDisplayRig();
        rig.NormalButton.OfferAd(1, 10);
        // Keeps a reference to the first offer's parameters. It must still read 10 after the
        // second offer, so OfferAd has to build a new dictionary instead of refilling the old one,
        // which events already sent may share.
        IReadOnlyDictionary<string, object> first = rig.NormalButton.AdParams;

        rig.NormalButton.OfferAd(2, 55);

        Assert.Equal(10, first["claim_value"]);
        Assert.Equal(55, rig.NormalButton.AdParams["claim_value"]);
        Assert.Equal(2, rig.NormalButton.AdParams["number_of_runs"]);
    }
}
