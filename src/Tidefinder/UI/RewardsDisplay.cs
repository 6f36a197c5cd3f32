using Tidefinder.Animation;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The results panel of a game over: it banks the bag's treasures, values them, maybe offers an ad that
/// multiplies the cash, and pays the cash into the wallet at the claim.
/// </summary>
/// <remarks>
/// Banking happens when the panel is shown and the cash is paid only at the claim, so leaving the game
/// between the two keeps the trophy counts and loses that run's cash. The cash arithmetic saturates at
/// <see cref="int.MaxValue"/> like the wallet's, so a huge bag times every multiplier never wraps negative.
/// </remarks>
public sealed class RewardsDisplay : Component
{
    public const string TotalEarnedFormat = "<size=75%><voffset=15><sprite=\"coin\" index=0></voffset></size>{0:n0}";

    public const float FadeDuration = 0.5f;
    public const int MidasFactor = 2;
    public const int DoubleAdMultiplier = 2;
    public const int TripleAdMultiplier = 3;

    public const string ClaimContext = "treasures_claimed";
    public const string ClaimItemId = "cash";
    public const string NumberOfRunsKey = "number_of_runs";
    public const string TreasureCountKey = "treasure_count";
    public const string PercentCompleteKey = "percent_complete";
    public const string MultiplierAdKey = "multiplier_ad";
    public const string MultiplierMidasKey = "multiplier_midas";

    private static readonly Action NoFinalValue = static () => { };

    private readonly Action<bool> adWatched;
    private readonly Action<float> applyAlpha;
    private readonly CanvasGroup canvasGroup;
    private List<Treasure> _collected = [];
    private int _totalEarned;
    private int _adMultiplier = 1;
    private int _midasMultiplier = 1;
    private bool subscribed;

    /// <param name="canvasGroup">The group on the panel's own object that fades it in.</param>
    public RewardsDisplay(
        CanvasGroup canvasGroup,
        Game game,
        Settings settings,
        Collection collection,
        Position position,
        Wallet wallet,
        Func<bool> isMidasActive,
        Action checkUnlocked,
        AnalyticsService analytics,
        SceneObject buttonView,
        CollectionDisplay collectionDisplay,
        Label totalEarnedLabel,
        RewardsAdsButton normalAdButton,
        RewardsAdsButton specialAdButton)
    {
        this.canvasGroup = canvasGroup;
        Game = game;
        Settings = settings;
        Collection = collection;
        Position = position;
        Wallet = wallet;
        IsMidasActive = isMidasActive;
        CheckUnlocked = checkUnlocked;
        Analytics = analytics;
        ButtonView = buttonView;
        CollectionDisplay = collectionDisplay;
        TotalEarnedLabel = totalEarnedLabel;
        NormalAdButton = normalAdButton;
        SpecialAdButton = specialAdButton;

        // Made once: the same delegates subscribe and unsubscribe, and each fade reuses its setter.
        adWatched = AdWatched;
        applyAlpha = alpha => canvasGroup.Alpha = alpha;
    }

    public Game Game { get; }

    public Settings Settings { get; }

    public Collection Collection { get; }

    public Position Position { get; }

    public Wallet Wallet { get; }

    /// <summary>
    /// Whether the active detector skin doubles every find.
    /// </summary>
    public Func<bool> IsMidasActive { get; }

    /// <summary>
    /// The skins' unlock check, run right after banking so a collection requirement sees the new counts
    /// while a balance requirement still sees the balance before this run's cash.
    /// </summary>
    public Action CheckUnlocked { get; }

    /// <summary>Where the claim's statistics go.</summary>
    public AnalyticsService Analytics { get; }

    /// <summary>The panel's button area, shown once the ad offer is decided.</summary>
    public SceneObject ButtonView { get; }

    public CollectionDisplay CollectionDisplay { get; }

    public Label TotalEarnedLabel { get; }

    /// <summary>The double offer.</summary>
    public RewardsAdsButton NormalAdButton { get; }

    /// <summary>The triple offer.</summary>
    public RewardsAdsButton SpecialAdButton { get; }

    /// <summary>The cash on offer; it holds from one showing of the results to the next.</summary>
    public int TotalEarned => _totalEarned;

    /// <summary>1, or the multiplier of the ad watched on this offer.</summary>
    public int AdMultiplier => _adMultiplier;

    /// <summary>2 when the run was valued with the doubling skin active, otherwise 1.</summary>
    public int MidasMultiplier => _midasMultiplier;

    /// <summary>The bag that was valued, kept until the claim even after the bag itself is emptied.</summary>
    public IReadOnlyList<Treasure> Collected => _collected;

    /// <summary>Once, when the screens are set up.</summary>
    public void Setup()
    {
        CollectionDisplay.Setup();
        if (!subscribed)
        {
            NormalAdButton.OnAdWatched += adWatched;
            SpecialAdButton.OnAdWatched += adWatched;
            subscribed = true;
        }
    }

    public void ShowRewards()
    {
        SceneObject.SetActive(true);
        canvasGroup.Alpha = 0f;

        _adMultiplier = 1;
        _midasMultiplier = IsMidasActive() ? MidasFactor : 1;

        // The very list of the bag: the claim empties the bag by replacing it, and this keeps the old one.
        _collected = Collection.Items;
        _totalEarned = 0;
        foreach (Treasure treasure in _collected)
        {
            treasure.Collect();
            _totalEarned = SaturatingAdd(_totalEarned, SaturatingMultiply(treasure.Value, _midasMultiplier));
        }

        CheckUnlocked();
        ShowTotal();
        CollectionDisplay.SceneObject.SetActive(true);
        SetupButtons();
        StartTask(AnimateFade());
    }

    /// <summary>Empties the strip for the next run.</summary>
    public void Clear() => CollectionDisplay.Clear();

    /// <summary>
    /// Decides the one ad offer, if any. The second draw is made only when the first passes, and the
    /// triple placement is asked about only when the second passes; a triple offer whose ad is not
    /// ready falls back to the double. A haul worth nothing is offered nothing.
    /// </summary>
    public void SetupButtons()
    {
        IRandom random = Scene.Random;
        RewardsAdsButton normal = NormalAdButton;
        RewardsAdsButton special = SpecialAdButton;

        // Multiplying nothing is no offer: an empty haul leaves the claim button alone, without a draw.
        if (_totalEarned > 0 && random.Range(0f, 1f) <= Settings.ShowRewardedAdChance)
        {
            if (random.Range(0f, 1f) <= Settings.RewardedAdTripleChance && special.AdAvailable)
            {
                Offer(special, normal);
                return;
            }

            if (normal.AdAvailable)
            {
                Offer(normal, special);
                return;
            }
        }

        normal.SceneObject.SetActive(false);
        special.SceneObject.SetActive(false);
        ButtonView.SetActive(true);
    }

    /// <summary>An ad was watched to the end: the cash on offer is doubled, or tripled for the special offer.</summary>
    public void AdWatched(bool special)
    {
        int multiplier = special ? TripleAdMultiplier : DoubleAdMultiplier;
        _totalEarned = SaturatingMultiply(_totalEarned, multiplier);
        _adMultiplier = multiplier;
        ShowTotal();
    }

    /// <summary>The claim button's click: pays the cash, empties the bag and returns to the menu.</summary>
    public void OnButtonClaim()
    {
        int count = _collected.Count;
        int percent = Percent.Of(Position.CompletedFraction);
        int balance = Wallet.Balance;

        Wallet.Credit(_totalEarned);
        Collection.Reset();
        Game.CurrentState = Game.State.None;

        Analytics.ItemAcquired(
            new AnalyticsService.ItemFields(AnalyticsService.CurrencyType.Soft, ClaimContext, _totalEarned, ClaimItemId, balance),
            new Dictionary<string, object>(StringComparer.Ordinal)
            {
                [NumberOfRunsKey] = Game.NumberOfRuns,
                [TreasureCountKey] = count,
                [PercentCompleteKey] = percent,
                [MultiplierAdKey] = _adMultiplier,
                [MultiplierMidasKey] = _midasMultiplier,
            });
    }

    /// <summary>Fades the panel in; nothing is applied after the last frame, which already showed full alpha.</summary>
    public IEnumerator<Wait> AnimateFade()
    {
        EasyKeyframeCalculator calculator = new(0f);
        calculator.AddKeyframe(EasingMode.Linear, 1f, FadeDuration);
        return KeyframeAnimation.Run(Time, calculator, applyAlpha, NoFinalValue);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            NormalAdButton.OnAdWatched -= adWatched;
            SpecialAdButton.OnAdWatched -= adWatched;
            subscribed = false;
        }
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    private void Offer(RewardsAdsButton offered, RewardsAdsButton other)
    {
        other.SceneObject.SetActive(false);
        offered.SceneObject.SetActive(true);
        offered.OfferAd(Game.NumberOfRuns, _totalEarned);
        ButtonView.SetActive(true);
    }

    private void ShowTotal() => TotalEarnedLabel.SetNumber(_totalEarned, TotalEarnedFormat);
}
