using System.Globalization;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// One row of the upgrade shop: the track's level, what the current level does, the price of the next
/// one, and a buy button that works only while the next level exists and the wallet covers it.
/// </summary>
/// <remarks>
/// The row keeps no state of its own: any change of the wallet or of its track redraws it from them,
/// so a purchase in another row, a reward paid in, or a track loaded late all show without a call.
/// </remarks>
public sealed class UpgradeDisplay : Component
{
    public const string LevelFormat = "LVL {0}";

    /// <summary>A dollar sign at 60 % size, raised by 6 units, then the price with thousands separators.</summary>
    public const string CostFormat = "<size=60%><voffset=6>$</voffset></size>{0:n0}";

    /// <summary>Shown in place of a price once the track has no further level.</summary>
    public const string MaxText = "MAX";

    /// <summary>The transaction context every purchase is reported under.</summary>
    public const string TransactionContext = "upgrade";

    private readonly Action refresh;
    private UpgradeableProperty? subscribedTrack;
    private Wallet? subscribedWallet;

    public UpgradeDisplay() => refresh = RefreshDisplay;

    /// <summary>The track this row sells.</summary>
    public UpgradeableProperty? Property { get; set; }

    public Game? Game { get; set; }

    public Wallet? Wallet { get; set; }

    public AnalyticsService? Analytics { get; set; }

    /// <summary>
    /// Re-tests the skins' requirements (the shared skins' CheckUnlocked), so a skin whose requirement a
    /// purchase met, such as a depth level, unlocks in the same press.
    /// </summary>
    public Action? CheckSkinsUnlocked { get; set; }

    // The five tracks, read only to count the levels bought so far for the purchase report.
    public Armor? Armor { get; set; }

    public Battery? Battery { get; set; }

    public Depth? Depth { get; set; }

    public BagSize? BagSize { get; set; }

    public DetectionRate? DetectionRate { get; set; }

    public Label? LevelLabel { get; set; }

    public Label? EffectLabel { get; set; }

    public Label? CostLabel { get; set; }

    /// <summary>The buy button; its click listeners are expected to hold <see cref="OnButtonPressed"/>.</summary>
    public TintButton? UpgradeButton { get; set; }

    public void RefreshDisplay()
    {
        UpgradeableProperty? track = Property;
        if (track is null)
        {
            return;
        }

        bool affordable = UpgradesButton.IsAffordable(track, Wallet?.Balance ?? 0);
        if (UpgradeButton is not null)
        {
            UpgradeButton.Disabled = !affordable;
        }

        // Levels count from 1 on screen: the starting rung is "LVL 1".
        LevelLabel?.SetNumber(track.NumUpgrades + 1, LevelFormat);
        if (CostLabel is not null)
        {
            if (track.CanUpgrade)
            {
                CostLabel.SetNumber(track.UpgradeCost, CostFormat);
            }
            else
            {
                CostLabel.Text = MaxText;
            }
        }

        if (EffectLabel is not null)
        {
            EffectLabel.Text = track.UpgradeEffect;
        }
    }

    /// <summary>The buy button's click: buys one level and reports what it cost.</summary>
    public void OnButtonPressed()
    {
        UpgradeableProperty? track = Property;
        if (track is null || Wallet is null)
        {
            return;
        }

        // Taken before the purchase: the report gives the price paid, the balance it was paid from and
        // the levels owned when the player decided.
        int amount = track.UpgradeCost;
        int balance = Wallet.Balance;
        int levels = LevelsBought();

        // The button is disabled whenever this would be refused; a refusal that slips through (a press
        // routed in the same frame as the balance fell) bought nothing, so nothing is reported.
        if (!track.Upgrade(Wallet))
        {
            return;
        }

        CheckSkinsUnlocked?.Invoke();
        Analytics?.ItemSpent(
            new AnalyticsService.ItemFields(
                AnalyticsService.CurrencyType.Soft,
                TransactionContext,
                amount,
                ItemId(track),
                balance),
            new Dictionary<string, object>(2, StringComparer.Ordinal)
            {
                ["number_of_runs"] = Game?.NumberOfRuns ?? 0,
                ["number_of_upgrades"] = levels,
            });
    }

    protected override void Start()
    {
        // Remembered, so a track or wallet swapped later is still unsubscribed from the one heard.
        subscribedTrack = Property;
        if (subscribedTrack is not null)
        {
            subscribedTrack.OnValueChanged += refresh;
        }

        subscribedWallet = Wallet;
        if (subscribedWallet is not null)
        {
            subscribedWallet.OnBalanceChanged += refresh;
        }

        RefreshDisplay();
    }

    protected override void OnDestroy()
    {
        if (subscribedTrack is not null)
        {
            subscribedTrack.OnValueChanged -= refresh;
            subscribedTrack = null;
        }

        if (subscribedWallet is not null)
        {
            subscribedWallet.OnBalanceChanged -= refresh;
            subscribedWallet = null;
        }
    }

    /// <summary>The track's asset name and its level count after the purchase: buying the third battery level gives "battery_3".</summary>
    private static string ItemId(UpgradeableProperty track) =>
        string.Create(CultureInfo.InvariantCulture, $"{track.Name}_{track.NumUpgrades}");

    private int LevelsBought() =>
        (Armor?.NumUpgrades ?? 0)
        + (BagSize?.NumUpgrades ?? 0)
        + (Battery?.NumUpgrades ?? 0)
        + (DetectionRate?.NumUpgrades ?? 0)
        + (Depth?.NumUpgrades ?? 0);
}
