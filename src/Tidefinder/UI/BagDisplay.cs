using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>The free places left in the bag, refreshed on every change of its contents.</summary>
public sealed class BagDisplay : Component
{
    public const string FreeSpaceFormat = "N0";

    private readonly Action itemCollected;

    public BagDisplay() => itemCollected = ItemCollected;

    public Collection? Collection { get; set; }

    public BagSize? BagSize { get; set; }

    public Label? SizeLabel { get; set; }

    /// <summary>
    /// Also heard on the reset at the start of every run, which is when a bag size bought in the shop
    /// first shows.
    /// </summary>
    public void ItemCollected() => UpdateLabel(RequireCollection().Items.Count);

    public void UpdateLabel(int count)
    {
        BagSize bagSize = BagSize ?? throw new InvalidOperationException($"The bag display on '{SceneObject.Name}' has no bag size set.");
        Label label = SizeLabel ?? throw new InvalidOperationException($"The bag display on '{SceneObject.Name}' has no label set.");
        label.SetNumber((int)bagSize.CurrentValue - count, FreeSpaceFormat);
    }

    protected override void Start()
    {
        Collection collection = RequireCollection();
        collection.OnCollectionChanged += itemCollected;
        UpdateLabel(collection.Items.Count);
    }

    protected override void OnDestroy()
    {
        if (Collection is not null)
        {
            Collection.OnCollectionChanged -= itemCollected;
        }
    }

    private Collection RequireCollection() =>
        Collection ?? throw new InvalidOperationException($"The bag display on '{SceneObject.Name}' has no collection set.");
}
