using Tidefinder.Platform;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Tests.Scenes;

/// <summary>The screens as the scene builder wires them over the real content, pressed through the pointer.</summary>
public sealed class ScreensTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    private const float Settle = 1f;

    [Fact]
    public void PauseResumeAndAbortDriveTheRunAndAbortPaysNothing()
    {
        var rig = new GameRig(media);
        int balance = rig.Main.Assets.Wallet.Balance;
        rig.PressPlay();

        Assert.True(rig.Tap(rig.Main.PauseButton));
        Assert.Equal(Game.State.Paused, rig.Game.CurrentState);
        Assert.False(rig.Main.PauseButton.SceneObject.ActiveInHierarchy);

        Assert.True(rig.Tap(rig.Main.ResumeButton));
        Assert.Equal(Game.State.Playing, rig.Game.CurrentState);

        Assert.True(rig.Tap(rig.Main.PauseButton));
        Assert.True(rig.Tap(rig.Main.AbortButton));
        Assert.Equal(Game.State.None, rig.Game.CurrentState);
        Assert.Equal(0, rig.Game.NumberOfRuns);
        Assert.Equal(balance, rig.Main.Assets.Wallet.Balance);
        Assert.True(rig.Main.PlayButton.SceneObject.ActiveInHierarchy, "the menu did not come back");
    }

    [Fact]
    public void TheShopOpensFromTheMenuBuysAnUpgradeAndCloses()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Wallet.BalanceKey, 1000);
        var rig = new GameRig(media, store);
        int level = rig.Main.Content.BagSize.NumUpgrades;
        int cost = rig.Main.Content.BagSize.UpgradeCost;

        Assert.True(rig.Tap(rig.Main.ShopButton));
        Assert.True(rig.StepUntil(() => rig.Main.Shop.SceneObject.ActiveInHierarchy, Settle));
        rig.Harness.StepSeconds(UpgradesDisplay.SlideDuration + 0.1f);
        Assert.False(rig.Main.ShopButton.SceneObject.ActiveInHierarchy);

        // The bag's row is the second; its button is pressed where the open panel drew it.
        Assert.True(rig.Tap(rig.Main.BuyButtons[1]));
        Assert.Equal(level + 1, rig.Main.Content.BagSize.NumUpgrades);
        Assert.Equal(1000 - cost, rig.Main.Assets.Wallet.Balance);

        Assert.True(rig.Tap(rig.Main.ShopCloseButton));
        Assert.True(rig.StepUntil(() => !rig.Main.Shop.SceneObject.ActiveInHierarchy, Settle), "the shop never closed");
        Assert.True(rig.Main.ShopButton.SceneObject.ActiveInHierarchy);

        // With the shop closed the menu takes presses again.
        rig.PressPlay();
    }
}
