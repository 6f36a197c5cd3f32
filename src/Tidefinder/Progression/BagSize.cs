using System.Globalization;
using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>How many items the bag holds before a run ends on a full bag.</summary>
public sealed class BagSize : UpgradeableProperty
{
    public const string BagSizeText = "{0:N0} items";

    public BagSize(string name, PreferenceStore store, string saveKey, IEnumerable<Upgrade> upgrades)
        : base(name, store, saveKey, upgrades)
    {
    }

    public override string UpgradeEffect => string.Format(CultureInfo.CurrentCulture, BagSizeText, CurrentValue);
}
