using System.Globalization;
using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>How many hits the detector survives in a run.</summary>
public sealed class Armor : UpgradeableProperty
{
    public const string ArmorText = "Destroyed after {0:N0} hit{1}";

    public Armor(string name, PreferenceStore store, string saveKey, IEnumerable<Upgrade> upgrades)
        : base(name, store, saveKey, upgrades)
    {
    }

    public override string UpgradeEffect
    {
        get
        {
            float hits = CurrentValue;

            // The plural follows the number as printed: a value of 1.4 prints "1" and must read "1 hit".
            // Rounding half away from zero matches how "N0" rounds.
            string plural = Math.Round(hits, MidpointRounding.AwayFromZero) > 1 ? "s" : string.Empty;
            return string.Format(CultureInfo.CurrentCulture, ArmorText, hits, plural);
        }
    }
}
