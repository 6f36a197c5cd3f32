using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The badge on the shop's open button: how many tracks the player could buy a level of right now.
/// Every track is tested against the whole balance on its own, so two tracks of 200 each with 300 in
/// the wallet count as two although only one can be bought; the badge invites a visit, it does not plan one.
/// </summary>
public sealed class UpgradesButton : Component
{
    private const string CountFormat = "N0";

    private readonly Action refresh;
    private readonly List<UpgradeableProperty> subscribedTracks = [];
    private Wallet? subscribedWallet;

    public UpgradesButton() => refresh = RefreshUpgradesAvailable;

    /// <summary>The badge itself, shown while at least one track is affordable.</summary>
    public SceneObject? AvailableImage { get; set; }

    public Label? CountLabel { get; set; }

    public Wallet? Wallet { get; set; }

    /// <summary>The tracks to count; the five upgrade tracks in the shop.</summary>
    public IList<UpgradeableProperty> Upgrades { get; } = new List<UpgradeableProperty>();

    public void RefreshUpgradesAvailable()
    {
        int balance = Wallet?.Balance ?? 0;
        int count = 0;
        for (int i = 0; i < Upgrades.Count; i++)
        {
            if (IsAffordable(Upgrades[i], balance))
            {
                count++;
            }
        }

        CountLabel?.SetNumber(count, CountFormat);
        AvailableImage?.SetActive(count > 0);
    }

    /// <summary>Whether the next level of <paramref name="track"/> exists and <paramref name="balance"/> covers it.</summary>
    internal static bool IsAffordable(UpgradeableProperty track, int balance) =>
        track.CanUpgrade && balance >= track.UpgradeCost;

    protected override void Start()
    {
        // What was subscribed is remembered, so a list or wallet swapped later is still left cleanly.
        subscribedWallet = Wallet;
        if (subscribedWallet is not null)
        {
            subscribedWallet.OnBalanceChanged += refresh;
        }

        for (int i = 0; i < Upgrades.Count; i++)
        {
            Upgrades[i].OnValueChanged += refresh;
            subscribedTracks.Add(Upgrades[i]);
        }

        RefreshUpgradesAvailable();
    }

    protected override void OnDestroy()
    {
        if (subscribedWallet is not null)
        {
            subscribedWallet.OnBalanceChanged -= refresh;
            subscribedWallet = null;
        }

        for (int i = 0; i < subscribedTracks.Count; i++)
        {
            subscribedTracks[i].OnValueChanged -= refresh;
        }

        subscribedTracks.Clear();
    }
}
