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
    private CanvasGroup? canvasGroup;
    private List<Treasure> collected = [];
    private int totalEarned;
    private int adMultiplier = 1;
    private int midasMultiplier = 1;
    private bool subscribed;

    public RewardsDisplay()
    {
        // Made once: the same delegates subscribe and unsubscribe, and each fade reuses its setter.
        adWatched = AdWatched;
        applyAlpha = alpha => Need(canvasGroup).Alpha = alpha;
    }

    public Game? Game { get; set; }

    public Settings? Settings { get; set; }

    public Collection? Collection { get; set; }

    public Position? Position { get; set; }

    public Wallet? Wallet { get; set; }

    /// <summary>
    /// Whether the active detector skin doubles every find. The skins are wired in by the scene builder
    /// once they exist; until then no skin doubles anything.
    /// </summary>
    public Func<bool>? IsMidasActive { get; set; }

    /// <summary>
    /// The skins' unlock check, run right after banking so a collection requirement sees the new counts
    /// while a balance requirement still sees the balance before this run's cash. Set with the skins.
    /// </summary>
    public Action? CheckUnlocked { get; set; }

    /// <summary>Where the claim's statistics go; none are reported without it.</summary>
    public AnalyticsService? Analytics { get; set; }

    /// <summary>The panel's button area, shown once the ad offer is decided.</summary>
    public SceneObject? ButtonView { get; set; }

    public CollectionDisplay? CollectionDisplay { get; set; }

    public Label? TotalEarnedLabel { get; set; }

    /// <summary>The double offer.</summary>
    public RewardsAdsButton? NormalAdButton { get; set; }

    /// <summary>The triple offer.</summary>
    public RewardsAdsButton? SpecialAdButton { get; set; }

    /// <summary>The cash on offer; it holds from one showing of the results to the next.</summary>
    public int TotalEarned => totalEarned;

    /// <summary>1, or the multiplier of the ad watched on this offer.</summary>
    public int AdMultiplier => adMultiplier;

    /// <summary>2 when the run was valued with the doubling skin active, otherwise 1.</summary>
    public int MidasMultiplier => midasMultiplier;

    /// <summary>The bag that was valued, kept until the claim even after the bag itself is emptied.</summary>
    public IReadOnlyList<Treasure> Collected => collected;

    /// <summary>Once, when the screens are set up.</summary>
    public void Setup()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? throw new InvalidOperationException(
            $"The rewards display on '{SceneObject.Name}' needs a canvas group on its own object to fade.");
        Need(CollectionDisplay).Setup();
        if (!subscribed)
        {
            Need(NormalAdButton).OnAdWatched += adWatched;
            Need(SpecialAdButton).OnAdWatched += adWatched;
            subscribed = true;
        }
    }

    public void ShowRewards()
    {
        SceneObject.SetActive(true);
        Need(canvasGroup).Alpha = 0f;

        adMultiplier = 1;
        midasMultiplier = IsMidasActive?.Invoke() == true ? MidasFactor : 1;

        // The very list of the bag: the claim empties the bag by replacing it, and this keeps the old one.
        collected = Need(Collection).Items;
        totalEarned = 0;
        foreach (Treasure treasure in collected)
        {
            treasure.Collect();
            totalEarned = SaturatingAdd(totalEarned, SaturatingMultiply(treasure.Value, midasMultiplier));
        }

        CheckUnlocked?.Invoke();
        ShowTotal();
        Need(CollectionDisplay).SceneObject.SetActive(true);
        SetupButtons();
        StartTask(AnimateFade());
    }

    /// <summary>Empties the strip for the next run.</summary>
    public void Clear() => Need(CollectionDisplay).Clear();

    /// <summary>
    /// Decides the one ad offer, if any. The second draw is made only when the first passes, and the
    /// triple placement is asked about only when the second passes; a triple offer whose ad is not
    /// ready falls back to the double. A haul worth nothing is offered nothing.
    /// </summary>
    public void SetupButtons()
    {
        IRandom random = Scene.Random;
        Settings settings = Need(Settings);
        RewardsAdsButton normal = Need(NormalAdButton);
        RewardsAdsButton special = Need(SpecialAdButton);

        // Multiplying nothing is no offer: an empty haul leaves the claim button alone, without a draw.
        if (totalEarned > 0 && random.Range(0f, 1f) <= settings.ShowRewardedAdChance)
        {
            if (random.Range(0f, 1f) <= settings.RewardedAdTripleChance && special.AdAvailable)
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
        Need(ButtonView).SetActive(true);
    }

    /// <summary>An ad was watched to the end: the cash on offer is doubled, or tripled for the special offer.</summary>
    public void AdWatched(bool special)
    {
        int multiplier = special ? TripleAdMultiplier : DoubleAdMultiplier;
        totalEarned = SaturatingMultiply(totalEarned, multiplier);
        adMultiplier = multiplier;
        ShowTotal();
    }

    /// <summary>The claim button's click: pays the cash, empties the bag and returns to the menu.</summary>
    public void OnButtonClaim()
    {
        Wallet wallet = Need(Wallet);
        Game game = Need(Game);
        int count = collected.Count;
        int percent = Percent.Of(Need(Position).CompletedFraction);
        int balance = wallet.Balance;

        wallet.Credit(totalEarned);
        Need(Collection).Reset();
        game.CurrentState = Game.State.None;

        Analytics?.ItemAcquired(
            new AnalyticsService.ItemFields(AnalyticsService.CurrencyType.Soft, ClaimContext, totalEarned, ClaimItemId, balance),
            new Dictionary<string, object>(StringComparer.Ordinal)
            {
                [NumberOfRunsKey] = game.NumberOfRuns,
                [TreasureCountKey] = count,
                [PercentCompleteKey] = percent,
                [MultiplierAdKey] = adMultiplier,
                [MultiplierMidasKey] = midasMultiplier,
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
            if (NormalAdButton is { } normal)
            {
                normal.OnAdWatched -= adWatched;
            }

            if (SpecialAdButton is { } special)
            {
                special.OnAdWatched -= adWatched;
            }

            subscribed = false;
        }
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    private void Offer(RewardsAdsButton offered, RewardsAdsButton other)
    {
        other.SceneObject.SetActive(false);
        offered.SceneObject.SetActive(true);
        offered.OfferAd(Need(Game).NumberOfRuns, totalEarned);
        Need(ButtonView).SetActive(true);
    }

    private void ShowTotal() => Need(TotalEarnedLabel).SetNumber(totalEarned, TotalEarnedFormat);

    private static T Need<T>(T? reference)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The rewards display has no {typeof(T).Name} set.");
}
