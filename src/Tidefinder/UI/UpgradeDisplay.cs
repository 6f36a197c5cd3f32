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
    private readonly IReadOnlyList<UpgradeableProperty> tracks;
    private bool subscribed;

    /// <param name="tracks">Every track the shop sells, read only to count the levels bought so far for the purchase report.</param>
    public UpgradeDisplay(
        UpgradeableProperty property,
        Game game,
        Wallet wallet,
        AnalyticsService analytics,
        Action checkSkinsUnlocked,
        IReadOnlyList<UpgradeableProperty> tracks,
        Label levelLabel,
        Label effectLabel,
        Label costLabel,
        TintButton upgradeButton)
    {
        Property = property;
        Game = game;
        Wallet = wallet;
        Analytics = analytics;
        CheckSkinsUnlocked = checkSkinsUnlocked;
        this.tracks = tracks;
        LevelLabel = levelLabel;
        EffectLabel = effectLabel;
        CostLabel = costLabel;
        UpgradeButton = upgradeButton;
        refresh = RefreshDisplay;
    }

    /// <summary>The track this row sells.</summary>
    public UpgradeableProperty Property { get; }

    public Game Game { get; }

    public Wallet Wallet { get; }

    public AnalyticsService Analytics { get; }

    /// <summary>
    /// Re-tests the skins' requirements (the shared skins' CheckUnlocked), so a skin whose requirement a
    /// purchase met, such as a depth level, unlocks in the same press.
    /// </summary>
    public Action CheckSkinsUnlocked { get; }

    public Label LevelLabel { get; }

    public Label EffectLabel { get; }

    public Label CostLabel { get; }

    /// <summary>The buy button; its click listeners are expected to hold <see cref="OnButtonPressed"/>.</summary>
    public TintButton UpgradeButton { get; }

    public void RefreshDisplay()
    {
        UpgradeableProperty track = Property;
        UpgradeButton.Disabled = !UpgradesButton.IsAffordable(track, Wallet.Balance);

        // Levels count from 1 on screen: the starting rung is "LVL 1".
        LevelLabel.SetNumber(track.NumUpgrades + 1, LevelFormat);
        if (track.CanUpgrade)
        {
            CostLabel.SetNumber(track.UpgradeCost, CostFormat);
        }
        else
        {
            CostLabel.Text = MaxText;
        }

        EffectLabel.Text = track.UpgradeEffect;
    }

    /// <summary>The buy button's click: buys one level and reports what it cost.</summary>
    public void OnButtonPressed()
    {
        UpgradeableProperty track = Property;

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

        CheckSkinsUnlocked();
        Analytics.ItemSpent(
            new AnalyticsService.ItemFields(
                AnalyticsService.CurrencyType.Soft,
                TransactionContext,
                amount,
                ItemId(track),
                balance),
            new Dictionary<string, object>(2, StringComparer.Ordinal)
            {
                ["number_of_runs"] = Game.NumberOfRuns,
                ["number_of_upgrades"] = levels,
            });
    }

    protected override void Start()
    {
        Property.OnValueChanged += refresh;
        Wallet.OnBalanceChanged += refresh;
        subscribed = true;
        RefreshDisplay();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Property.OnValueChanged -= refresh;
            Wallet.OnBalanceChanged -= refresh;
            subscribed = false;
        }
    }

    /// <summary>The track's asset name and its level count after the purchase: buying the third battery level gives "battery_3".</summary>
    private static string ItemId(UpgradeableProperty track) =>
        string.Create(CultureInfo.InvariantCulture, $"{track.Name}_{track.NumUpgrades}");

    private int LevelsBought()
    {
        int levels = 0;
        foreach (UpgradeableProperty each in tracks)
        {
            levels += each.NumUpgrades;
        }

        return levels;
    }
}
