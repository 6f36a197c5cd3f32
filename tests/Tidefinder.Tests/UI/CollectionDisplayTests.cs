/*
 * Tests the strip that lists the treasures of a run, one slot per kind in the order of first find.
 * The rig's Bag call collects treasures, and the display puts each new kind in a free slot,
 * cloning another when none is left; Clear empties the slots but keeps them for later runs. Other
 * tests cover the new marker, the scroll position and the view for an empty bag. ShowStrip lays
 * the panel out so that the drawn rectangles can be compared.
 */
using Tidefinder.Catalogue;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Tests.Progression;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class CollectionDisplayTests
{
    [Fact]
    public void TheStripFillsDuringTheRunWithOneSlotPerKindInOrderOfFirstFind()
    {
        using var culture = new CultureScope("en-US");
        var rig = new RewardsDisplayRig();
        Treasure coin = rig.Treasure("coin", 10);
        Treasure ring = rig.Treasure("ring", 25);

        // The second coin arrives after the ring, yet it must raise the first slot to x2 and not
        // open a third.
        rig.Bag(coin, ring, coin);

        Assert.Collection(
            rig.CollectionDisplay.Items,
            slot => AssertSlot(slot, "coin", 2, "x2"),
            slot => AssertSlot(slot, "ring", 1, "x1"));
        // The second kind no longer fits the clonable item, so its slot must be another object
        // placed under the same strip.
        CollectedItem clone = rig.CollectionDisplay.Items[1];
        Assert.NotSame(rig.CollectionDisplay.ClonableItem, clone);
        Assert.Same(rig.Strip, clone.SceneObject.Parent);
    }

    [Fact]
    public void OnlyKindsNeverBankedBeforeCarryTheNewMarkerHoweverManyTheBagHolds()
    {
        var rig = new RewardsDisplayRig();

        // The marker depends on the banked count, not on the number in the bag: two coins with 0
        // banked keep it, one ring with 3 banked has none.
        rig.Bag(rig.Treasure("coin", 10, banked: 0), rig.Treasure("coin", 10, banked: 0), rig.Treasure("ring", 25, banked: 3));

        Assert.True(rig.CollectionDisplay.Items[0].NewIcon!.SceneObject.ActiveSelf);
        Assert.False(rig.CollectionDisplay.Items[1].NewIcon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANewSlotScrollsTheStripBackToItsStartAndMoreOfAKindDoesNot()
    {
        var rig = new RewardsDisplayRig();
        Treasure coin = rig.Treasure("coin", 10);
        rig.Bag(coin);

        // A position away from 0 makes a scroll reset visible; another coin must leave it alone,
        // while the first ring returns it to 0.
        rig.Scroll.NormalizedPosition = 0.7f;
        rig.Bag(coin);
        Assert.Equal(0.7f, rig.Scroll.NormalizedPosition);

        rig.Bag(rig.Treasure("ring", 25));
        Assert.Equal(0f, rig.Scroll.NormalizedPosition);
    }

    [Fact]
    public void LaterRunsReuseTheClearedSlotsAndCloneOnlyForKindsBeyondThem()
    {
        var rig = new RewardsDisplayRig();
        rig.Bag(rig.Treasure("coin", 10), rig.Treasure("ring", 25));
        // The slots are copied into an array so that the later comparison is against this moment
        // and not against the display's own list.
        CollectedItem[] firstRun = [.. rig.CollectionDisplay.Items];

        rig.CollectionDisplay.Clear();
        Assert.All(firstRun, slot =>
        {
            Assert.Null(slot.TreasureId);
            Assert.False(slot.SceneObject.ActiveSelf);
        });

        rig.Bag(rig.Treasure("ring", 25));
        // Both slots survive the clear as the same objects in the same order. The ring now takes
        // the first one, which held the coin before.
        Assert.Equal(firstRun, rig.CollectionDisplay.Items);
        Assert.Equal("ring", firstRun[0].TreasureId);
        Assert.False(firstRun[1].SceneObject.ActiveSelf);

        // This adds to the current run: skull takes the cleared second slot and pearl needs a
        // clone, giving three slots in all.
        rig.Bag(rig.Treasure("skull", 5), rig.Treasure("pearl", 50));
        Assert.Equal(3, rig.CollectionDisplay.Items.Count);
        Assert.Equal(["ring", "skull", "pearl"], rig.CollectionDisplay.Items.Select(s => s.TreasureId));
        // Counting the strip's children as well as the items would reveal a clone that was created
        // but never listed.
        Assert.Equal(3, rig.Strip.Children.Count);
    }

    [Fact]
    public void ShowingTheStripStopsAnyLeftoverMotion()
    {
        var rig = new RewardsDisplayRig();
        // Hiding the strip first and opening the panel around it leaves the strip's own activation
        // as the only step between setting the velocity and reading it.
        rig.CollectionDisplay.SceneObject.SetActive(false);
        rig.Display.SceneObject.SetActive(true);
        rig.Scroll.Velocity = 900f;

        rig.CollectionDisplay.SceneObject.SetActive(true);

        Assert.Equal(0f, rig.Scroll.Velocity);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void ABagNarrowerThanTheStripSitsInItsMiddle(int kinds)
    {
        var rig = new RewardsDisplayRig();
        for (int i = 0; i < kinds; i++)
        {
            // Each name is different, so every treasure gets its own slot and the number of slots
            // equals the kind count passed to ShowStrip.
            rig.Bag(rig.Treasure("kind" + i, 10));
        }

        (Rect view, Rect first, Rect last) = ShowStrip(rig, kinds);

        float leftGap = first.X - view.X;
        float rightGap = view.XMax - last.XMax;
        // A positive gap is needed as well as equal ones, because a row overflowing evenly on both
        // sides would also have matching gaps.
        Assert.True(leftGap > 0f, $"the first slot starts {leftGap} from the strip's left edge");
        Assert.Equal(leftGap, rightGap, 1);
    }

    [Fact]
    public void ABagWiderThanTheStripStartsOneEdgeInFromItsLeftAndScrolls()
    {
        var rig = new RewardsDisplayRig();
        const int Kinds = 9;
        for (int i = 0; i < Kinds; i++)
        {
            rig.Bag(rig.Treasure("kind" + i, 10));
        }

        (Rect view, Rect first, Rect last) = ShowStrip(rig, Kinds);

        // The rectangles are in drawn units while EdgePadding is in the strip's own. Dividing the
        // drawn width by StripWidth gives the factor, so a strip drawn at half size expects half
        // the padding.
        float scale = view.Width / RewardsDisplayRig.StripWidth;
        Assert.Equal(RewardsDisplayRig.EdgePadding * scale, first.X - view.X, 1);
        Assert.True(last.XMax > view.XMax, "a row longer than the strip should run past its right edge");
    }

    [Fact]
    public void TheEmptyBagViewShowsOnlyWhileNoSlotHoldsATreasure()
    {
        var rig = new RewardsDisplayRig();
        Assert.True(rig.EmptyView.ActiveSelf);

        rig.Bag(rig.Treasure("coin", 10));
        Assert.False(rig.EmptyView.ActiveSelf);

        // Clear keeps the slot objects, so the empty view must depend on whether they hold a
        // treasure and not on how many exist.
        rig.CollectionDisplay.Clear();
        Assert.True(rig.EmptyView.ActiveSelf);
    }

    /// <summary>Shows the panel, lets one UI pass lay the strip out, and reads where its window and end slots were drawn.</summary>
    private static (Rect View, Rect First, Rect Last) ShowStrip(RewardsDisplayRig rig, int kinds)
    {
        rig.Display.SceneObject.SetActive(true);
        rig.Harness.Step();
        rig.Harness.Step();
        Rect view = rig.Scroll.Viewport.ViewRect;
        Rect first = rig.CollectionDisplay.Items[0].SceneObject.GetComponent<RectTransform>()!.ViewRect;
        // The caller must pass the number of filled slots, at least 1, because the item at kinds -
        // 1 is taken as the end of the row.
        Rect last = rig.CollectionDisplay.Items[kinds - 1].SceneObject.GetComponent<RectTransform>()!.ViewRect;
        return (view, first, last);
    }

    private static void AssertSlot(CollectedItem slot, string kind, int quantity, string label)
    {
        Assert.Equal(kind, slot.TreasureId);
        Assert.Equal(quantity, slot.Quantity);
        Assert.Equal(label, slot.QuantityLabel!.Text);
        Assert.True(slot.SceneObject.ActiveSelf);
    }
}
