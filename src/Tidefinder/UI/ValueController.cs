using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// Pops a price tag at the dig spot of every item that goes into the bag, from a fixed pool taken over
/// first-view-first when every tag is busy. With the gold skin on, the tag is gold and shows the doubled
/// value the find will be paid at.
/// </summary>
public sealed class ValueController : Component
{
    /// <summary>What the gold skin multiplies every find by.</summary>
    public const int MidasMultiplier = 2;

    private readonly Action<Treasure, CollectionLayout> itemAdded;

    public ValueController(Collection collection, Func<bool> midasActive, ValueDisplay[] views)
    {
        Collection = collection;
        MidasActive = midasActive;
        Views = views;
        itemAdded = ItemAdded;
    }

    public Collection Collection { get; }

    /// <summary>
    /// Whether the active skin is the gold one, whose finds get gold tags.
    /// </summary>
    public Func<bool> MidasActive { get; }

    /// <summary>The pool, at least one tag, each on an inactive object.</summary>
    public ValueDisplay[] Views { get; }

    public void ItemAdded(Treasure treasure, CollectionLayout layout)
    {
        ArgumentNullException.ThrowIfNull(treasure);
        ValueDisplay view = GetUnusedView();
        bool gold = MidasActive();
        int value = gold ? SaturatingDouble(treasure.Value) : treasure.Value;
        view.AnimateItem(gold, value, layout.Position);
    }

    public ValueDisplay GetUnusedView() => IPickupView.FirstUnused(Views);

    protected override void Start() => Collection.OnItemAdded += itemAdded;

    protected override void OnDestroy()
    {
        Collection.OnItemAdded -= itemAdded;
    }

    // The wallet saturates rather than wraps; the tag must not show a negative price where it would.
    private static int SaturatingDouble(int value) => (int)Math.Clamp((long)value * MidasMultiplier, int.MinValue, int.MaxValue);
}
