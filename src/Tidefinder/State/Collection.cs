using Tidefinder.Catalogue;
using Tidefinder.Engine;

namespace Tidefinder.State;

/// <summary>The treasures in the bag, in the order they were collected.</summary>
public sealed class Collection : SharedAsset
{
    /// <summary>Room for the biggest bag, so filling it during a run never grows the list.</summary>
    public const int InitialCapacity = 64;

    private List<Treasure>? _items;

    public Collection(string name)
        : base(name)
    {
    }

    /// <summary>Raised for every item put in the bag, before <see cref="OnCollectionChanged"/>.</summary>
    public event Action<Treasure, CollectionLayout>? OnItemAdded;

    public event Action? OnCollectionChanged;

    /// <summary>Never null: read after a reset it is a fresh empty list. A write replaces the list silently.</summary>
    public List<Treasure> Items
    {
        get => _items ??= new List<Treasure>(InitialCapacity);
        set => _items = value;
    }

    public void AddItem(Treasure item, CollectionLayout layout)
    {
        ArgumentNullException.ThrowIfNull(item);
        Items.Add(item);
        OnItemAdded?.Invoke(item, layout);
        OnCollectionChanged?.Invoke();
    }

    public bool IsBagFull(int bagLimit) => Items.Count >= bagLimit;

    /// <summary>
    /// Drops the list rather than clearing it, so a list handed out earlier (the results screen's)
    /// keeps the items it had.
    /// </summary>
    public void Reset()
    {
        _items = null;
        OnCollectionChanged?.Invoke();
    }
}
