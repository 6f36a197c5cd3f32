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

    public UpgradesButton(SceneObject availableImage, Label countLabel, Wallet wallet)
    {
        AvailableImage = availableImage;
        CountLabel = countLabel;
        Wallet = wallet;
        refresh = RefreshUpgradesAvailable;
    }

    /// <summary>The badge itself, shown while at least one track is affordable.</summary>
    public SceneObject AvailableImage { get; }

    public Label CountLabel { get; }

    public Wallet Wallet { get; }

    /// <summary>The tracks to count; the five upgrade tracks in the shop.</summary>
    public IList<UpgradeableProperty> Upgrades { get; } = new List<UpgradeableProperty>();

    public void RefreshUpgradesAvailable()
    {
        int balance = Wallet.Balance;
        int count = 0;
        for (int i = 0; i < Upgrades.Count; i++)
        {
            if (IsAffordable(Upgrades[i], balance))
            {
                count++;
            }
        }

        CountLabel.SetNumber(count, CountFormat);
        AvailableImage.SetActive(count > 0);
    }

    /// <summary>Whether the next level of <paramref name="track"/> exists and <paramref name="balance"/> covers it.</summary>
    internal static bool IsAffordable(UpgradeableProperty track, int balance) =>
        track.CanUpgrade && balance >= track.UpgradeCost;

    protected override void Start()
    {
        // The tracks subscribed are remembered, so a list changed later is still left cleanly.
        Wallet.OnBalanceChanged += refresh;

        for (int i = 0; i < Upgrades.Count; i++)
        {
            Upgrades[i].OnValueChanged += refresh;
            subscribedTracks.Add(Upgrades[i]);
        }

        RefreshUpgradesAvailable();
    }

    protected override void OnDestroy()
    {
        Wallet.OnBalanceChanged -= refresh;

        for (int i = 0; i < subscribedTracks.Count; i++)
        {
            subscribedTracks[i].OnValueChanged -= refresh;
        }

        subscribedTracks.Clear();
    }
}
