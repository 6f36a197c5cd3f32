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

    private int quantity;
    private string? treasureId;

    public Image? TreasureIcon { get; set; }

    /// <summary>Marks a kind the player had never banked before this run.</summary>
    public Image? NewIcon { get; set; }

    public Label? QuantityLabel { get; set; }

    /// <summary>The slot's place in the strip's layout; its minimum width follows the icon.</summary>
    public LayoutElement? Layout { get; set; }

    public int Quantity => quantity;

    /// <summary>The kind this slot shows; null while the slot is empty.</summary>
    public string? TreasureId => treasureId;

    /// <summary>True when the slot took the treasure: it was empty, or it already shows that kind.</summary>
    public bool AddTreasure(Treasure treasure)
    {
        ArgumentNullException.ThrowIfNull(treasure);
        if (treasureId is null)
        {
            SetTreasure(treasure);
            return true;
        }

        if (string.Equals(treasureId, treasure.Id, StringComparison.Ordinal))
        {
            SetQuantity(quantity + 1);
            return true;
        }

        return false;
    }

    public void SetTreasure(Treasure treasure)
    {
        ArgumentNullException.ThrowIfNull(treasure);
        Image icon = Need(TreasureIcon);
        treasureId = treasure.Id;
        icon.Sprite = treasure.Icon;
        icon.SetNativeSize();
        SetQuantity(1);
        Need(Layout).MinWidth = icon.RectTransform.Size.X * ScaleFactor;

        // The bag is banked only when the results are shown, so during the run a count of 0 still
        // means the kind is new to the player, however many of it this bag holds.
        Need(NewIcon).SceneObject.SetActive(treasure.QuantityCollected == 0);
        SceneObject.SetActive(true);
    }

    public void SetQuantity(int newQuantity)
    {
        quantity = newQuantity;
        Need(QuantityLabel).SetNumber(newQuantity, QuantityFormat);
    }

    public void Clear()
    {
        quantity = 0;
        treasureId = null;
        Need(NewIcon).SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }

    private static T Need<T>(T? reference)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The collected item slot has no {typeof(T).Name} set.");
}
