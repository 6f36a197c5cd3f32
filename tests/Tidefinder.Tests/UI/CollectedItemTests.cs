/*
 * Tests a single slot of the collected treasures strip, using the rig's clonable item directly. A
 * slot is bound to the first kind it receives, counts further pieces of that kind and refuses
 * others until Clear makes it free again. The remaining tests cover what a filled slot displays:
 * the icon size, the layout width and the quantity text.
 */
using Tidefinder.Catalogue;
using Tidefinder.Tests.Progression;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class CollectedItemTests
{
    [Theory]
    [InlineData(null, 0, "coin", true, "coin", 1)]
    [InlineData("coin", 1, "coin", true, "coin", 2)]
    [InlineData("coin", 4, "ring", false, "coin", 4)]
    public void ASlotTakesTheFirstKindOfferedAndThenOnlyMoreOfIt(
        string? heldKind, int heldQuantity, string offered, bool accepted, string shownKind, int shownQuantity)
    {
        var rig = new RewardsDisplayRig();
        CollectedItem slot = rig.CollectionDisplay.ClonableItem!;
        // A null kind skips the setup and leaves the slot empty, which is the case where an offer
        // binds it.
        if (heldKind is not null)
        {
            Treasure held = rig.Treasure(heldKind, 10);
            slot.SetTreasure(held);
            slot.SetQuantity(heldQuantity);
        }

        // A refusal must leave the slot as it was: offering a ring to a slot with 4 coins returns
        // false and still shows 4 coins.
        Assert.Equal(accepted, slot.AddTreasure(rig.Treasure(offered, 10)));
        Assert.Equal(shownKind, slot.TreasureId);
        Assert.Equal(shownQuantity, slot.Quantity);
        Assert.True(slot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFilledSlotShowsTheIconAtItsArtSizeAndSizesItsLayoutBelowIt()
    {
        var rig = new RewardsDisplayRig();
        CollectedItem slot = rig.CollectionDisplay.ClonableItem!;
        Treasure treasure = rig.Treasure("goblet", 10, iconWidth: 150f);

        slot.SetTreasure(treasure);

        Assert.Same(treasure.Icon, slot.TreasureIcon!.Sprite);
        Assert.Equal(150f, slot.TreasureIcon.RectTransform.SizeDelta.X);
        // The icon keeps its full width of 150, and only the width reserved in the layout is
        // multiplied by ScaleFactor.
        Assert.Equal(150f * CollectedItem.ScaleFactor, slot.Layout!.MinWidth, 3);
    }

    [Fact]
    public void LargeQuantitiesAreWrittenWithThousandsSeparators()
    {
        using var culture = new CultureScope("en-US");
        var rig = new RewardsDisplayRig();
        CollectedItem slot = rig.CollectionDisplay.ClonableItem!;

        slot.SetQuantity(12345);

        Assert.Equal("x12,345", slot.QuantityLabel!.Text);
    }

    [Fact]
    public void AClearedSlotIsEmptyHiddenAndTakesAnyKindAgain()
    {
        var rig = new RewardsDisplayRig();
        CollectedItem slot = rig.CollectionDisplay.ClonableItem!;
        // A banked count of 0 makes the new marker appear, so the check after Clear really sees it
        // being switched off.
        slot.SetTreasure(rig.Treasure("coin", 10, banked: 0));
        Assert.True(slot.NewIcon!.SceneObject.ActiveSelf);

        slot.Clear();

        Assert.Null(slot.TreasureId);
        Assert.Equal(0, slot.Quantity);
        Assert.False(slot.NewIcon.SceneObject.ActiveSelf);
        Assert.False(slot.SceneObject.ActiveSelf);
        // Accepting a ring after a coin proves that Clear also released the binding to the old
        // kind, not just the visible parts.
        Assert.True(slot.AddTreasure(rig.Treasure("ring", 10)));
        Assert.Equal("ring", slot.TreasureId);
    }
}
