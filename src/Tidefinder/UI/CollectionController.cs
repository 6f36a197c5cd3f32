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

    public CollectionController() => itemAdded = ItemAdded;

    public Collection? Collection { get; set; }

    /// <summary>The pool, at least one view, each on an inactive object.</summary>
    public CollectionItemView[] Views { get; set; } = [];

    public void ItemAdded(Treasure treasure, CollectionLayout layout) => GetUnusedView().AnimateItem(layout);

    public CollectionItemView GetUnusedView() => IPickupView.FirstUnused(Views);

    protected override void Start() => RequireCollection().OnItemAdded += itemAdded;

    protected override void OnDestroy()
    {
        if (Collection is not null)
        {
            Collection.OnItemAdded -= itemAdded;
        }
    }

    private Collection RequireCollection() =>
        Collection ?? throw new InvalidOperationException($"The pickup effects on '{SceneObject.Name}' have no collection set.");
}
