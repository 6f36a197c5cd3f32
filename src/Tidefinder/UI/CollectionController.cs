using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// Plays the pickup picture of every item that goes into the bag on a view from a fixed pool. When
/// pickups come faster than the pool frees, the first view is taken over whatever its age, so the newest
/// find always shows and nothing is created during a run.
/// </summary>
public sealed class CollectionController : Component
{
    private readonly Action<Treasure, CollectionLayout> itemAdded;

    public CollectionController(Collection collection, CollectionItemView[] views)
    {
        Collection = collection;
        Views = views;
        itemAdded = ItemAdded;
    }

    public Collection Collection { get; }

    /// <summary>The pool, at least one view, each on an inactive object.</summary>
    public CollectionItemView[] Views { get; }

    public void ItemAdded(Treasure treasure, CollectionLayout layout) => GetUnusedView().AnimateItem(layout);

    public CollectionItemView GetUnusedView() => IPickupView.FirstUnused(Views);

    protected override void Start() => Collection.OnItemAdded += itemAdded;

    protected override void OnDestroy()
    {
        Collection.OnItemAdded -= itemAdded;
    }
}
