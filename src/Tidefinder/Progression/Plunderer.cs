using Tidefinder.Catalogue;
using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>Unlocked once every treasure of the catalogue, the final chest included, has been banked at least once.</summary>
public sealed class Plunderer : Skin
{
    private readonly Treasures treasures;

    public Plunderer(string name, PreferenceStore store, Treasures treasures)
        : base(name, store, SkinType.Plunderer, earned: true)
    {
        ArgumentNullException.ThrowIfNull(treasures);
        this.treasures = treasures;
    }

    /// <summary>An empty catalogue counts as complete.</summary>
    public override bool MeetsRequirement()
    {
        List<Treasure> items = treasures.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].QuantityCollected < 1)
            {
                return false;
            }
        }

        return true;
    }

    protected override void LoadRequirementSources()
    {
        List<Treasure> items = treasures.Items;
        for (int i = 0; i < items.Count; i++)
        {
            items[i].Load();
        }
    }
}
