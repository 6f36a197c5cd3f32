using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The strip of the run's treasures on the results panel, one slot per kind. It fills while the run is
/// played, treasure by treasure as each goes into the bag, so the panel is ready the moment it shows.
/// </summary>
/// <remarks>
/// Slots are cleared together and filled in order, so filled slots always come before empty ones and a
/// kind already shown is found before any empty slot. Slots cloned for one run stay in the strip for the
/// next ones; a new slot is cloned only when a bag holds more kinds than any bag before it.
/// </remarks>
public sealed class CollectionDisplay : Component
{
    private readonly Action<Treasure, CollectionLayout> itemCollected;
    private List<CollectedItem>? items;
    private Collection? subscribedTo;

    public CollectionDisplay()
    {
        // Made once, so the subscription and the unsubscription pass the same delegate.
        itemCollected = ItemCollected;
    }

    public ScrollView? ScrollRect { get; set; }

    public Collection? Collection { get; set; }

    /// <summary>The first slot, already in the strip; every further slot is a clone of it.</summary>
    public CollectedItem? ClonableItem { get; set; }

    /// <summary>All slots in strip order, the template first; empty before <see cref="Setup"/>.</summary>
    public IReadOnlyList<CollectedItem> Items => (IReadOnlyList<CollectedItem>?)items ?? [];

    /// <summary>Once, when the screens are set up.</summary>
    public void Setup()
    {
        items = [Need(ClonableItem)];
        Unsubscribe();
        subscribedTo = Need(Collection);
        subscribedTo.OnItemAdded += itemCollected;
    }

    /// <summary>Empties every slot, the template included; the slots stay for later runs.</summary>
    public void Clear()
    {
        foreach (CollectedItem item in Slots())
        {
            item.Clear();
        }
    }

    /// <summary>The layout of the pickup does not matter here: the strip groups by kind only.</summary>
    public void ItemCollected(Treasure treasure, CollectionLayout layout)
    {
        if (!AddTreasureToItems(treasure))
        {
            CreateNewItem(treasure);
        }
    }

    /// <summary>True when a slot took the treasure; slots are offered it in strip order.</summary>
    public bool AddTreasureToItems(Treasure treasure)
    {
        foreach (CollectedItem item in Slots())
        {
            if (item.AddTreasure(treasure))
            {
                return true;
            }
        }

        return false;
    }

    public void CreateNewItem(Treasure treasure)
    {
        CollectedItem template = Need(ClonableItem);
        SceneObject copy = Scene.Clone(template.SceneObject, template.SceneObject.Parent);
        CollectedItem item = copy.GetComponent<CollectedItem>() ?? throw new InvalidOperationException(
            $"The clone of '{template.SceneObject.Name}' carries no collected item slot.");
        item.AddTreasure(treasure);
        Slots().Add(item);

        // The newest kind goes to the right end; the player reads the strip from its start.
        Need(ScrollRect).NormalizedPosition = 0f;
    }

    protected override void OnEnable() => ScrollRect?.StopMovement();

    protected override void OnDestroy() => Unsubscribe();

    private List<CollectedItem> Slots() =>
        items ?? throw new InvalidOperationException("The collection display is used before its Setup.");

    private void Unsubscribe()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.OnItemAdded -= itemCollected;
            subscribedTo = null;
        }
    }

    private static T Need<T>(T? reference)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The collection display has no {typeof(T).Name} set.");
}
