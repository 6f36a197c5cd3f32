using Tidefinder.Progression;
using Tidefinder.Testing;
using Tidefinder.UI;

namespace Tidefinder.Sim;

/// <summary>
/// The bot between runs: while it can afford a level that would help, it opens the shop from the menu,
/// presses the buy button of the cheapest such level, and repeats; then it closes the shop again.
/// </summary>
/// <remarks>
/// A battery that already lasts to the world's end helps no more. Everything else always helps a
/// little, so the cheapest level wins: the ladders themselves decide the order a thrifty player buys in.
/// </remarks>
internal sealed class Shopper(HeadlessGame game, SkinWatch skins)
{
    // Long enough for the menu's button to show the shop and for its slide to finish.
    private const float OpenWait = 2f;

    /// <summary>Buys until nothing helpful is affordable; the skins unlocked by the purchases are added to <paramref name="unlockedSkins"/>.</summary>
    /// <exception cref="InvalidOperationException">The shop did not open or close, or a buy button bought nothing.</exception>
    public List<Purchase> Spend(List<string> unlockedSkins)
    {
        ArgumentNullException.ThrowIfNull(unlockedSkins);
        var bought = new List<Purchase>();
        int next = NextPick();
        if (next < 0)
        {
            return bought;
        }

        Open();
        while (next >= 0)
        {
            UpgradeableProperty track = game.Main.Content.Tracks[next];
            int cost = track.UpgradeCost;
            int level = track.NumUpgrades;
            if (!game.Tap(game.Main.BuyButtons[next]) || track.NumUpgrades != level + 1)
            {
                throw new InvalidOperationException($"The shop's {track.Name} button did not buy level {level + 1}.");
            }

            bought.Add(new Purchase(track.Name, track.NumUpgrades, cost));
            unlockedSkins.AddRange(skins.Check());
            next = NextPick();
        }

        Close();
        return bought;
    }

    /// <summary>The index, in the shop's order, of the cheapest helpful level the wallet can pay; -1 when none.</summary>
    private int NextPick()
    {
        int balance = game.Main.Assets.Wallet.Balance;
        IReadOnlyList<UpgradeableProperty> tracks = game.Main.Content.Tracks;
        int pick = -1;
        for (int i = 0; i < tracks.Count; i++)
        {
            UpgradeableProperty track = tracks[i];
            if (track.CanUpgrade && track.UpgradeCost <= balance && Helps(track)
                && (pick < 0 || track.UpgradeCost < tracks[pick].UpgradeCost))
            {
                pick = i;
            }
        }

        return pick;
    }

    private bool Helps(UpgradeableProperty track)
    {
        if (track is not Battery battery)
        {
            return true;
        }

        var position = game.Main.Content.Position;
        return battery.CurrentValue * position.MoveSpeed < position.MaxValue;
    }

    private void Open()
    {
        UpgradesDisplay shop = game.Main.Shop;
        if (!game.Tap(game.Main.ShopButton) || !game.StepUntil(() => shop.SceneObject.ActiveInHierarchy, OpenWait))
        {
            throw new InvalidOperationException("The menu's shop button did not open the shop.");
        }

        game.Harness.StepSeconds(UpgradesDisplay.SlideDuration + 0.1f);
    }

    private void Close()
    {
        UpgradesDisplay shop = game.Main.Shop;
        if (!game.Tap(game.Main.ShopCloseButton) || !game.StepUntil(() => !shop.SceneObject.ActiveInHierarchy, OpenWait))
        {
            throw new InvalidOperationException("The shop's close button did not close the shop.");
        }
    }
}
