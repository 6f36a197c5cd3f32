using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// One treasure of the trophy room's grid: its icon, name and banked count once found; a black
/// silhouette named <see cref="UnknownName"/> with no count until then.
/// </summary>
public sealed class TreasureTrophy : Component
{
    public const string UnknownName = "???";

    /// <summary>A small raised x, then the count with thousands separators.</summary>
    public const string QuantityFormat = "<size=80%><voffset=6>x</voffset></size>{0:n0}";

    private Treasure? _treasureItem;

    public TreasureTrophy(Image treasureImage, Label quantityLabel, Label nameLabel)
    {
        TreasureImage = treasureImage;
        QuantityLabel = quantityLabel;
        NameLabel = nameLabel;
    }

    public Image TreasureImage { get; }

    public Label QuantityLabel { get; }

    public Label NameLabel { get; }

    /// <summary>The treasure shown; null for a view with nothing to show, which is then hidden.</summary>
    public Treasure? TreasureItem => _treasureItem;

    public void RefreshForTreasure(Treasure? item)
    {
        _treasureItem = item;
        if (item is null)
        {
            SceneObject.SetActive(false);
            return;
        }

        RefreshView(item);
        SceneObject.SetActive(true);
    }

    private void RefreshView(Treasure item)
    {
        SetTreasureSprite(item);
        Image image = TreasureImage;
        Label quantity = QuantityLabel;
        Label name = NameLabel;
        if (item.QuantityCollected == 0)
        {
            quantity.Text = string.Empty;
            name.Text = UnknownName;
            image.Color = Color.Black;
        }
        else
        {
            quantity.SetNumber(item.QuantityCollected, QuantityFormat);
            name.Text = item.DisplayName;
            image.Color = Color.White;
        }
    }

    private void SetTreasureSprite(Treasure item)
    {
        Image image = TreasureImage;
        image.Sprite = item.Icon;
        image.SetNativeSize();
    }
}
