using System.Collections.ObjectModel;
using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>The factor on detection progress per second while the coil is over a site.</summary>
public sealed class DetectionRate : UpgradeableProperty
{
    public DetectionRate(string name, PreferenceStore store, string saveKey, IEnumerable<Upgrade> upgrades)
        : base(name, store, saveKey, upgrades)
    {
    }

    /// <summary>One word per level, slowest first; levels past the last all read as the last.</summary>
    public static ReadOnlyCollection<string> Rates { get; } = Array.AsReadOnly(["Slowest", "Slow", "Fast", "Fastest"]);

    public override string UpgradeEffect => Rates[Math.Clamp(NumUpgrades, 0, Rates.Count - 1)];
}
