using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>The detector as it comes: always available. Owned from the start by default, so it is never marked new.</summary>
public sealed class Classic : Skin
{
    public Classic(string name, PreferenceStore store, bool earned = false)
        : base(name, store, SkinType.Classic, earned)
    {
    }

    public override bool MeetsRequirement() => true;
}
