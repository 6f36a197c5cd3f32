using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;

namespace Tidefinder.Catalogue;

/// <summary>
/// One kind of find. Its looks, name and value are project data; how many the player has banked over
/// all runs is saved under <see cref="QuantitySaveKey"/> and read again each time the asset is loaded.
/// </summary>
public sealed class Treasure : SharedAsset
{
    public const string QuantitySaveKeyPrefix = "treasures.";

    private readonly PreferenceStore store;
    private int _quantityCollected;

    public Treasure(string name, PreferenceStore store)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
        QuantitySaveKey = QuantitySaveKeyPrefix + name;
    }

    public Treasure(string name, PreferenceStore store, string displayName, int value, Sprite? sprite, Sprite? icon)
        : this(name, store)
    {
        ArgumentNullException.ThrowIfNull(displayName);
        DisplayName = displayName;
        Value = value;
        Sprite = sprite;
        Icon = icon;
    }

    /// <summary>The asset's name, unique among treasures; the saved count and the end-of-world check go by it.</summary>
    public string Id => Name;

    /// <summary>Drawn at the dig site and flying into the bag.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>Drawn in lists: the run's results and the trophy room.</summary>
    public Sprite? Icon { get; init; }

    public string DisplayName { get; init; } = string.Empty;

    /// <summary>Cash for one find.</summary>
    public int Value { get; init; }

    public string QuantitySaveKey { get; }

    public int QuantityCollected
    {
        get => _quantityCollected;
        set => _quantityCollected = value;
    }

    /// <summary>Banks one more and saves the new count at once.</summary>
    public void Collect()
    {
        // A count at the top of the range stays there rather than wrapping to a negative trophy count.
        if (_quantityCollected < int.MaxValue)
        {
            _quantityCollected++;
        }

        store.SetInt(QuantitySaveKey, _quantityCollected);
    }

    public void ResetCount()
    {
        _quantityCollected = 0;
        store.SetInt(QuantitySaveKey, 0);
    }

    /// <summary>A stored count below zero cannot have been earned; it reads as none rather than as a debt of finds.</summary>
    protected override void OnLoaded() => _quantityCollected = Math.Max(0, store.GetInt(QuantitySaveKey, 0));
}
