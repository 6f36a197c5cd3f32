using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.UI;

/// <summary>
/// One rewarded-ad offer on the results panel: the double offer, or with <see cref="Special"/> the triple.
/// It vanishes as soon as it is pressed, so one offer is watched at most once.
/// </summary>
/// <remarks>
/// Every statistics event of one offer carries the same parameters, those recorded when the offer was
/// made: the completion still reports the cash as it stood before the ad multiplied it.
/// </remarks>
public sealed class RewardsAdsButton : Component
{
    public const string NumberOfRunsKey = "number_of_runs";
    public const string ClaimValueKey = "claim_value";

    private readonly Action<AdService.ShowResult> handleShowResult;
    private Dictionary<string, object> _adParams = new(StringComparer.Ordinal);

    public RewardsAdsButton(string placementId, bool special, AdService adService, AnalyticsService analytics)
    {
        PlacementId = placementId;
        Special = special;
        AdService = adService;
        Analytics = analytics;

        // Made once, so showing an ad hands the service no fresh closure.
        handleShowResult = HandleShowResult;
    }

    /// <summary>Raised with <see cref="Special"/> when an ad was watched to the end.</summary>
    public event Action<bool>? OnAdWatched;

    /// <summary>Raised when an ad was skipped or never played.</summary>
    public event Action? OnAdFailed;

    public string PlacementId { get; }

    /// <summary>False on the double offer, true on the triple offer.</summary>
    public bool Special { get; }

    public AdService AdService { get; }

    /// <summary>Where the offer's statistics go.</summary>
    public AnalyticsService Analytics { get; }

    /// <summary>The parameters of the current offer, reused by every later event of it.</summary>
    public IReadOnlyDictionary<string, object> AdParams => _adParams;

    public bool AdAvailable => AdService.IsReady(PlacementId);

    /// <summary>Records the offer; <paramref name="claimValue"/> is the cash before any ad multiplier.</summary>
    public void OfferAd(int numRuns, int claimValue)
    {
        _adParams = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [NumberOfRunsKey] = numRuns,
            [ClaimValueKey] = claimValue,
        };
        Report(AnalyticsService.EventKind.AdOffer);
    }

    /// <summary>The button's click.</summary>
    public void ShowAd()
    {
        SceneObject.SetActive(false);
        AdService.Show(PlacementId, handleShowResult);
        Report(AnalyticsService.EventKind.AdStart);
    }

    public void HandleShowResult(AdService.ShowResult result)
    {
        if (result == AdService.ShowResult.Finished)
        {
            OnAdWatched?.Invoke(Special);
            Report(AnalyticsService.EventKind.AdComplete);
        }
        else
        {
            OnAdFailed?.Invoke();
            Report(AnalyticsService.EventKind.AdSkip);
        }
    }

    private void Report(AnalyticsService.EventKind kind) => Analytics.Ad(kind, PlacementId, _adParams);
}
