/*
 * Drives the menu, shop, pause, results and tutorial hint of a fully built game by tapping buttons
 * and stepping frames, then reads the outcome from the game state, the wallet and the scene
 * objects. Each test builds its own GameRig, and saved values have to be in the preference store
 * before that. Because panels fade and slide, the tests step until a screen appears or goes, and
 * let a slide finish before relying on where things are.
 */
using System.Globalization;
using System.Numerics;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.Tests.Progression;
using Tidefinder.UI;
using Tidefinder.World;

namespace Tidefinder.Tests.Scenes;

/// <summary>The screens as the scene builder wires them over the real content, pressed through the pointer.</summary>
public sealed class ScreensTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    /// <summary>
    /// The longest wait, in seconds, for a screen change; StepUntil returns as soon as its
    /// condition holds.
    /// </summary>
    private const float Settle = 1f;

    [Fact]
    public void PauseResumeAndAbortDriveTheRunAndAbortPaysNothing()
    {
        var rig = new GameRig(media);
        // Read before the run, so the check at the end holds whatever balance a new game starts
        // with.
        int balance = rig.Main.Assets.Wallet.Balance;
        rig.PressPlay();

        Assert.True(rig.Tap(rig.Main.PauseButton));
        Assert.Equal(Game.State.Paused, rig.Game.CurrentState);
        Assert.False(rig.Main.PauseButton.SceneObject.ActiveInHierarchy);

        Assert.True(rig.Tap(rig.Main.ResumeButton));
        Assert.Equal(Game.State.Playing, rig.Game.CurrentState);

        // The resumed run is paused a second time, since the abort is pressed from the pause.
        Assert.True(rig.Tap(rig.Main.PauseButton));
        Assert.True(rig.Tap(rig.Main.AbortButton));
        // An aborted run goes straight back to no run at all: it is not counted and the wallet is
        // untouched.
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
        // Level and cost are both read before the purchase, as buying raises the level and the
        // next cost may differ. The test needs the cost to be within the 1000 put in the store.
        int level = rig.Main.Content.BagSize.NumUpgrades;
        int cost = rig.Main.Content.BagSize.UpgradeCost;

        Assert.True(rig.Tap(rig.Main.ShopButton));
        Assert.True(rig.StepUntil(() => rig.Main.Shop.SceneObject.ActiveInHierarchy, Settle));
        // The panel is active from the start of its slide, so the slide is run out, with a little
        // to spare, before a row is pressed.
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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShopOpenedOrClosedAsTheMenuFadesIntoARunIsWholeWhenTheMenuComesBack(bool closeItToo)
    {
        var rig = new GameRig(media);
        UpgradesDisplay shop = rig.Main.Shop;

        // Play fades the menu out; the shop's button still takes a press until the run begins.
        Assert.True(rig.Tap(rig.Main.PlayButton));
        Assert.True(rig.Tap(rig.Main.ShopButton));
        if (closeItToo)
        {
            Assert.True(rig.Tap(rig.Main.ShopCloseButton));
        }

        // The run has to begin with the shop still open or closing, as that is the interruption
        // under test; pausing and aborting then bring the menu back.
        Assert.True(rig.StepUntil(() => rig.Game.CurrentState == Game.State.Playing, Settle), "play did not start a run");
        Assert.True(rig.Tap(rig.Main.PauseButton));
        Assert.True(rig.Tap(rig.Main.AbortButton));
        Assert.True(rig.StepUntil(() => rig.Main.PlayButton.SceneObject.ActiveInHierarchy, Settle), "the menu did not come back");
        rig.Harness.StepSeconds(UpgradesDisplay.SlideDuration + 0.1f);

        // Both cases meet below with the shop open: the closed one is opened again here, while the
        // other has to have stayed open through the run.
        if (closeItToo)
        {
            // Closed, cover and all: the menu takes presses again.
            Assert.False(shop.SceneObject.ActiveSelf, "the closed shop is still up");
            Assert.True(rig.Tap(rig.Main.ShopButton));
            Assert.True(rig.StepUntil(() => shop.SceneObject.ActiveInHierarchy, Settle), "the shop no longer opens");
            rig.Harness.StepSeconds(UpgradesDisplay.SlideDuration + 0.1f);
        }

        // Open where it belongs, and it closes.
        Assert.Equal(shop.VisiblePos, shop.SceneObject.GetComponent<Tidefinder.Engine.UI.RectTransform>()!.AnchoredPosition);
        Assert.True(rig.Tap(rig.Main.ShopCloseButton), "the open shop shows no close button");
        Assert.True(rig.StepUntil(() => !shop.SceneObject.ActiveInHierarchy, Settle), "the shop never closed");
        rig.Harness.StepSeconds(UpgradesDisplay.SlideDuration + 0.1f);
        rig.PressPlay();
    }

    [Theory]
    [InlineData(SkinType.Classic, 1)]
    [InlineData(SkinType.Midas, 2)]
    public void APriceTagIsGoldAndDoubledOnlyUnderTheGoldenSkin(SkinType worn, int factor)
    {
        // Holds until the test ends, so the label and the expected text group digits alike: a find
        // worth 1234 reads 1,234, or 2,468 under the golden skin.
        using var culture = new CultureScope("en-US");
        var rig = new GameRig(media);
        Skins skins = rig.Main.Content.Skins;
        skins.SetActiveSkin(skins.GetSkin(worn));
        rig.PressPlay();

        TreasureController site = rig.Showing<TreasureController>(s => s.Item is not null)[0];
        Collection bag = rig.Main.Assets.Collection;
        // The position is passed as a function because the site moves relative to the coil and has
        // to be followed. Any find ends the steering, so the price is worked out from the bag's
        // first item and not from the site.
        Assert.True(rig.SteerOnto(() => site.Transform.Position, () => bag.Items.Count > 0, 60f), "the site was never dug up");

        // The tags are there whether in use or not; one dig must put exactly one of them to use.
        ValueDisplay tag = Assert.Single(PriceTags(rig), t => t.InUse);
        string shown = (bag.Items[0].Value * factor).ToString("N0", CultureInfo.CurrentCulture);
        // Only the end of the label is compared, which leaves room for something in front of the
        // number.
        Assert.EndsWith(shown, tag.ValueLabel!.Text, StringComparison.Ordinal);
        Assert.Equal(worn == SkinType.Midas ? ValueDisplay.GoldTextColor : ValueDisplay.DefaultTextColor, tag.ValueLabel.Color);
    }

    /// <summary>The strip's first slot is the template of the rest: a second kind in the bag clones it.</summary>
    [Fact]
    public void TheResultsListEveryKindInTheBagWithItsCount()
    {
        var rig = new GameRig(media);
        rig.PressPlay();
        Collection bag = rig.Main.Assets.Collection;
        List<Treasure> items = rig.Main.Content.Treasures.Items;
        var layout = new CollectionLayout(null, Vector3.Zero, 0f);
        // The two items of the first kind are separated by another, so the strip must group by
        // kind, in order of first find, and not merely count neighbours.
        bag.AddItem(items[0], layout);
        bag.AddItem(items[1], layout);
        bag.AddItem(items[0], layout);

        rig.Main.Run.SetGameOver(Game.Death.BatteryEmpty);
        Assert.True(rig.StepUntil(() => rig.Main.ClaimButton.SceneObject.ActiveInHierarchy, 10f), "the results never offered the claim");

        // Inactive objects are searched too, and roots without a strip give null and are passed
        // over.
        CollectionDisplay strip = rig.Scene.RootObjects
            .Select(root => root.GetComponentInChildren<CollectionDisplay>(includeInactive: true))
            .First(found => found is not null)!;
        // Slots that are switched off are left out, so spare ones do not count as extra kinds.
        Assert.Equal(
            [(items[0].Id, "x2"), (items[1].Id, "x1")],
            strip.Items.Where(slot => slot.SceneObject.ActiveSelf).Select(slot => (slot.TreasureId!, slot.QuantityLabel!.Text)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMenusTappingFingerShowsUntilTheTutorialIsDone(bool doneBefore)
    {
        var store = new MemoryPreferenceStore();
        // Saved before the rig is built, so the menu starts out with the flag already set.
        store.SetBool(Tutorial.SaveKey, doneBefore);
        var rig = new GameRig(media, store);
        FingerDisplay finger = FindFinger(rig);
        Assert.Equal(!doneBefore, finger.SceneObject.ActiveInHierarchy);

        rig.Main.Assets.Tutorial.SetCompleted();
        // One frame lets the hint react. When the tutorial was done before, this also shows that
        // completing it again does not bring the finger back.
        rig.Harness.Step();

        Assert.False(finger.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Looks through inactive objects as well, because the finger is already hidden when the
    /// tutorial was done before.
    /// </summary>
    private static FingerDisplay FindFinger(GameRig rig)
    {
        foreach (SceneObject root in rig.Scene.RootObjects)
        {
            if (root.GetComponentInChildren<FingerDisplay>(includeInactive: true) is { } finger)
            {
                return finger;
            }
        }

        throw new InvalidOperationException("the menu has no finger hint");
    }

    /// <summary>
    /// Returns the displays on the direct children of the tags' parent, used or not; callers pick
    /// by InUse.
    /// </summary>
    private static List<ValueDisplay> PriceTags(GameRig rig)
    {
        SceneObject tags = rig.Scene.Find("Price Tags") ?? throw new InvalidOperationException("the scene has no price tags");
        var found = new List<ValueDisplay>();
        foreach (SceneObject tag in tags.Children)
        {
            found.Add(tag.GetComponent<ValueDisplay>()!);
        }

        return found;
    }
}
