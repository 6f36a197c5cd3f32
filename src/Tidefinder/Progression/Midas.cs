using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>
/// The gold detector that doubles the run's reward. Its requirement always holds, so as an earned skin it
/// is unlocked and marked new at the first start, which points a new player at it.
/// </summary>
public sealed class Midas : Skin
{
    public Midas(string name, PreferenceStore store, bool earned = true)
        : base(name, store, SkinType.Midas, earned)
    {
    }

    public override bool MeetsRequirement() => true;
}
