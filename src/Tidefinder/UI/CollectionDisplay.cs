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
/// A scroll view holds a row narrower than its window at the window's left edge, so a short bag is
/// centred by the row's own side padding, worked out again whenever the slots change.
/// </remarks>
public sealed class CollectionDisplay : Component
{
    private readonly Action<Treasure, CollectionLayout> itemCollected;
    private readonly List<CollectedItem> _items;
    private Collection? subscribedTo;

    public CollectionDisplay(
        ScrollView scrollRect,
        Collection collection,
        CollectedItem clonableItem,
        HorizontalLayoutGroup row,
        float edgePadding,
        SceneObject emptyView,
        int preparedSlots)
    {
        ScrollRect = scrollRect;
        Collection = collection;
        ClonableItem = clonableItem;
        Row = row;
        EdgePadding = edgePadding;
        EmptyView = emptyView;
        PreparedSlots = preparedSlots;
        _items = new List<CollectedItem>(Math.Max(1, preparedSlots));

        // Made once, so the subscription and the unsubscription pass the same delegate.
        itemCollected = ItemCollected;
    }

    public ScrollView ScrollRect { get; }

    public Collection Collection { get; }

    /// <summary>The first slot, already in the strip; every further slot is a clone of it.</summary>
    public CollectedItem ClonableItem { get; }

    /// <summary>The row the slots sit in; its side padding centres a bag narrower than the strip.</summary>
    public HorizontalLayoutGroup Row { get; }

    /// <summary>Clear space kept at each end of the row, so a quantity wider than its slot is never cut by the strip's edge.</summary>
    public float EdgePadding { get; }

    /// <summary>Shown instead of the slots while the bag holds nothing.</summary>
    public SceneObject EmptyView { get; }

    /// <summary>All slots in strip order, the template first; empty before <see cref="Setup"/>.</summary>
    public IReadOnlyList<CollectedItem> Items => _items;

    /// <summary>
    /// How many slots to make at <see cref="Setup"/>, the template included: as many as a bag can hold
    /// kinds, so a run never clones one mid-play. The strip still clones beyond them if it must.
    /// </summary>
    public int PreparedSlots { get; }

    /// <summary>Once, when the screens are set up.</summary>
    /// <remarks>
    /// The slots are cloned here rather than by the constructor or the builder: a clone needs the scene,
    /// which a component has only once attached, and cloning them at the screens' set-up keeps the
    /// scene's objects made in the order they always have been.
    /// </remarks>
    public void Setup()
    {
        CollectedItem template = ClonableItem;
        _items.Clear();
        _items.Add(template);
        for (int i = 1; i < PreparedSlots; i++)
        {
            CollectedItem slot = Clone(template);
            slot.Clear();
            _items.Add(slot);
        }

        Unsubscribe();
        subscribedTo = Collection;
        subscribedTo.OnItemAdded += itemCollected;
        Arrange();
    }

    /// <summary>Empties every slot, the template included; the slots stay for later runs.</summary>
    public void Clear()
    {
        foreach (CollectedItem item in _items)
        {
            item.Clear();
        }

        Arrange();
    }

    /// <summary>The layout of the pickup does not matter here: the strip groups by kind only.</summary>
    public void ItemCollected(Treasure treasure, CollectionLayout layout)
    {
        if (!AddTreasureToItems(treasure))
        {
            CreateNewItem(treasure);
        }

        Arrange();
    }

    /// <summary>True when a slot took the treasure; slots are offered it in strip order.</summary>
    public bool AddTreasureToItems(Treasure treasure)
    {
        foreach (CollectedItem item in _items)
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
        CollectedItem item = Clone(ClonableItem);
        item.AddTreasure(treasure);
        _items.Add(item);

        // The newest kind goes to the right end; the player reads the strip from its start.
        ScrollRect.NormalizedPosition = 0f;
    }

    protected override void OnEnable() => ScrollRect.StopMovement();

    protected override void OnDestroy() => Unsubscribe();

    private CollectedItem Clone(CollectedItem template)
    {
        SceneObject copy = Scene.Clone(template.SceneObject, template.SceneObject.Parent);
        return copy.GetRequiredComponent<CollectedItem>();
    }

    /// <summary>
    /// The side padding that centres a row of <paramref name="rowWidth"/> in a window of
    /// <paramref name="viewWidth"/>, never less than <paramref name="edge"/>; a longer row just keeps the edge and scrolls.
    /// </summary>
    private static float CentringPadding(float viewWidth, float rowWidth, float edge) =>
        MathF.Max(edge, (viewWidth - rowWidth) * 0.5f);

    /// <summary>Centres the filled slots and shows the empty-bag view when there are none.</summary>
    private void Arrange()
    {
        float width = 0f;
        int filled = 0;
        foreach (CollectedItem item in _items)
        {
            if (item.TreasureId is null)
            {
                continue;
            }

            // The row gives a slot its layout width when one is set, as the layout group does.
            width += item.Layout.MinWidth >= 0f ? item.Layout.MinWidth : item.SceneObject.GetComponent<RectTransform>()?.Size.X ?? 0f;
            filled++;
        }

        EmptyView.SetActive(filled == 0);
        HorizontalLayoutGroup row = Row;
        if (filled > 1)
        {
            width += row.Spacing * (filled - 1);
        }

        float side = CentringPadding(ScrollRect.Viewport.Rect.Width, width, EdgePadding);
        LayoutPadding padding = row.Padding;
        row.Padding = padding with { Left = side, Right = side };
    }

    private void Unsubscribe()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.OnItemAdded -= itemCollected;
            subscribedTo = null;
        }
    }
}
