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

    public BagDisplay(Collection collection, BagSize bagSize, Label sizeLabel)
    {
        Collection = collection;
        BagSize = bagSize;
        SizeLabel = sizeLabel;
        itemCollected = ItemCollected;
    }

    public Collection Collection { get; }

    public BagSize BagSize { get; }

    public Label SizeLabel { get; }

    /// <summary>
    /// Also heard on the reset at the start of every run, which is when a bag size bought in the shop
    /// first shows.
    /// </summary>
    public void ItemCollected() => UpdateLabel(Collection.Items.Count);

    public void UpdateLabel(int count)
    {
        SizeLabel.SetNumber((int)BagSize.CurrentValue - count, FreeSpaceFormat);
    }

    protected override void Start()
    {
        Collection.OnCollectionChanged += itemCollected;
        UpdateLabel(Collection.Items.Count);
    }

    protected override void OnDestroy()
    {
        Collection.OnCollectionChanged -= itemCollected;
    }
}
