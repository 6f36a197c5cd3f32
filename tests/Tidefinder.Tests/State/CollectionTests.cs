/*
 * Checks the bag's adding, full test, reset and list replacement through its public calls and
 * events. Where events matter, handlers write into one EventTrace, which is then compared with an
 * exact ordered list, so a missing, extra or reordered event fails.
 */
using System.Numerics;
using Tidefinder.Catalogue;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.State;

public sealed class CollectionTests
{
    private readonly RecordingStore store = new();

    [Fact]
    public void AddingAnnouncesTheItemWithItsLayoutBeforeTheBagChange()
    {
        var collection = new Collection("Collection");
        var coin = Treasure("coin");
        var layout = new CollectionLayout(new Sprite("coin", 1f, 1f), new Vector3(2f, 10f, 0f), 35f);
        var trace = new EventTrace();
        CollectionLayout? heard = null;
        collection.OnItemAdded += (item, itemLayout) =>
        {
            heard = itemLayout;
            // Reading the count inside the handler shows that the item is already in the bag when
            // OnItemAdded fires.
            trace.Entries.Add($"added:{item.Id} in bag={collection.Items.Count}");
        };
        collection.OnCollectionChanged += trace.Record("changed");

        collection.AddItem(coin, layout);

        Assert.Equal(["added:coin in bag=1", "changed"], trace.Entries);
        Assert.Equal(layout, heard);
    }

    [Fact]
    public void TheBagCountsAsFullOnceItHoldsTheLimit()
    {
        var collection = new Collection("Collection");
        // An empty bag is full at a limit of 0, because the count only has to reach the limit.
        Assert.True(collection.IsBagFull(0));

        var fullAfter = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            // Checked before each add: 0, 1 and 2 items are below the limit of 3, and 3 items
            // reach it. The fourth item still goes in, so AddItem does not enforce the limit.
            fullAfter.Add(collection.IsBagFull(3));
            collection.AddItem(Treasure("t" + i), default);
        }

        Assert.Equal([false, false, false, true], fullAfter);
        Assert.Equal(["t0", "t1", "t2", "t3"], collection.Items.Select(item => item.Id));
    }

    [Fact]
    public void ResetEmptiesTheBagWithOneChangeAndNoItemEventAndLeavesHandedOutListsAlone()
    {
        var collection = new Collection("Collection");
        collection.AddItem(Treasure("ring"), default);
        // Taken before the reset and still expected to hold the ring, so Reset may not empty this
        // same list in place.
        List<Treasure> shownOnResults = collection.Items;
        var trace = new EventTrace();
        collection.OnItemAdded += (item, _) => trace.Entries.Add("added");
        collection.OnCollectionChanged += trace.Record("changed");

        collection.Reset();

        Assert.Equal(["changed"], trace.Entries);
        Assert.Empty(collection.Items);
        Assert.False(collection.IsBagFull(1));
        Assert.Single(shownOnResults);
    }

    [Fact]
    public void WritingTheListReplacesItSilently()
    {
        var collection = new Collection("Collection");
        var trace = new EventTrace();
        collection.OnCollectionChanged += trace.Record("changed");

        collection.Items = [Treasure("a"), Treasure("b")];

        Assert.Empty(trace.Entries);
        Assert.True(collection.IsBagFull(2));
    }

    private Treasure Treasure(string name) => new(name, store);
}
