using Tidefinder.Catalogue;
using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>Unlocked by banking enough sodas over all runs, the two kinds counted together.</summary>
public sealed class Hydrator : Skin
{
    private readonly int _quantityToCollect;
    private readonly Treasure soda1;
    private readonly Treasure soda2;

    public Hydrator(string name, PreferenceStore store, int quantityToCollect, Treasure soda1, Treasure soda2)
        : base(name, store, SkinType.Hydrator, earned: true)
    {
        ArgumentNullException.ThrowIfNull(soda1);
        ArgumentNullException.ThrowIfNull(soda2);
        this._quantityToCollect = quantityToCollect;
        this.soda1 = soda1;
        this.soda2 = soda2;
    }

    public int QuantityToCollect => _quantityToCollect;

    // Summed in 64 bits: two counts near the top of their range would otherwise wrap negative and lock
    // the skin away from the player who dug up the most sodas.
    public override bool MeetsRequirement() => (long)soda1.QuantityCollected + soda2.QuantityCollected >= _quantityToCollect;

    protected override void LoadRequirementSources()
    {
        soda1.Load();
        soda2.Load();
    }
}
