/*
 * Checks that the bag label shows the free places, meaning the whole part of the bag size less the
 * items collected, written in the current culture. Bag attaches a BagDisplay to the HUD rig's
 * screen with a size track made from a ladder string, and the tests then drive it through pickups,
 * an upgrade and a collection reset.
 */
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.Tests.Progression;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class BagDisplayTests
{
    [Theory]
    [InlineData("en-US", "10", 3, "7")]
    [InlineData("en-US", "1000", 0, "1,000")]
    [InlineData("de-DE", "1000", 0, "1.000")]
    [InlineData("en-US", "12.9", 2, "10")] // a fractional size counts only its whole places
    public void ShowsTheFreePlacesLeft(string culture, string size, int items, string shown)
    {
        // The scope fixes the culture, as the same 1000 reads 1,000 under en-US and 1.000 under
        // de-DE.
        using var scope = new CultureScope(culture);
        var rig = new HudRig();
        BagDisplay display = Bag(rig, size);
        for (int i = 0; i < items; i++)
        {
            rig.Pick(rig.Treasure("coin" + i, 1), default);
        }

        rig.Step();

        Assert.Equal(shown, display.SizeLabel!.Text);
    }

    [Fact]
    public void FollowsEachPickupAndPicksUpABoughtSizeAtTheNextReset()
    {
        using var scope = new CultureScope("en-US");
        var rig = new HudRig();
        BagDisplay display = Bag(rig, "1:5 1:8");
        rig.Step();
        Assert.Equal("5", display.SizeLabel!.Text);

        rig.Pick(rig.Treasure("ring", 10), default);
        rig.Pick(rig.Treasure("coin", 1), default);
        Assert.Equal("3", display.SizeLabel.Text);

        // A balance of 1 is enough for the next step of this ladder, so the upgrade succeeds.
        rig.Wallet.Balance = 1;
        Assert.True(display.BagSize!.Upgrade(rig.Wallet));
        rig.Collection.Reset();
        // The reset empties the bag as well as taking the new size, so the label goes from 3 to 8
        // and not to 6.
        Assert.Equal("8", display.SizeLabel.Text);
    }

    private static BagDisplay Bag(HudRig rig, string ladder)
    {
        var obj = rig.Scene.CreateObject("bag", rig.Screen);
        Label label = obj.AddComponent<Label>();
        return obj.AddComponent(new BagDisplay(rig.Collection, (BagSize)Tracks.Create(nameof(BagSize), rig.Store, ladder), label));
    }
}
