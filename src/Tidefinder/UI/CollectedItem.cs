using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// One slot of the results strip: a kind of treasure from the bag and how many of it the bag holds.
/// An empty slot takes the first kind offered to it; a filled one only takes more of its own kind.
/// </summary>
public sealed class CollectedItem : Component
{
    /// <summary>The slot is narrower than the icon's art, so neighbouring icons overlap a little.</summary>
    public const float ScaleFactor = 0.8f;

    private const string QuantityFormat = "x{0:N0}";

    private int _quantity;
    private string? _treasureId;

    public CollectedItem(Image treasureIcon, Image newIcon, Label quantityLabel, LayoutElement layout)
    {
        TreasureIcon = treasureIcon;
        NewIcon = newIcon;
        QuantityLabel = quantityLabel;
        Layout = layout;
    }

    public Image TreasureIcon { get; }

    /// <summary>Marks a kind the player had never banked before this run.</summary>
    public Image NewIcon { get; }

    public Label QuantityLabel { get; }

    /// <summary>The slot's place in the strip's layout; its minimum width follows the icon.</summary>
    public LayoutElement Layout { get; }

    public int Quantity => _quantity;

    /// <summary>The kind this slot shows; null while the slot is empty.</summary>
    public string? TreasureId => _treasureId;

    /// <summary>True when the slot took the treasure: it was empty, or it already shows that kind.</summary>
    public bool AddTreasure(Treasure treasure)
    {
        ArgumentNullException.ThrowIfNull(treasure);
        if (_treasureId is null)
        {
            SetTreasure(treasure);
            return true;
        }

        if (string.Equals(_treasureId, treasure.Id, StringComparison.Ordinal))
        {
            SetQuantity(_quantity + 1);
            return true;
        }

        return false;
    }

    public void SetTreasure(Treasure treasure)
    {
        ArgumentNullException.ThrowIfNull(treasure);
        Image icon = TreasureIcon;
        _treasureId = treasure.Id;
        icon.Sprite = treasure.Icon;
        icon.SetNativeSize();
        SetQuantity(1);
        Layout.MinWidth = icon.RectTransform.Size.X * ScaleFactor;

        // The bag is banked only when the results are shown, so during the run a count of 0 still
        // means the kind is new to the player, however many of it this bag holds.
        NewIcon.SceneObject.SetActive(treasure.QuantityCollected == 0);
        SceneObject.SetActive(true);
    }

    public void SetQuantity(int newQuantity)
    {
        _quantity = newQuantity;
        QuantityLabel.SetNumber(newQuantity, QuantityFormat);
    }

    public void Clear()
    {
        _quantity = 0;
        _treasureId = null;
        NewIcon.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }
}
