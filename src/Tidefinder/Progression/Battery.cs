/*
 * Formats the inherited current value as whole seconds for display, while the base class receives
 * the save key and upgrades.
 */
using System.Globalization;
using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>A run's time limit, in seconds.</summary>
public sealed class Battery : UpgradeableProperty
{
    /// <summary>
    /// N0 drops the decimals by rounding: 59.6 prints 60.
    /// </summary>
    public const string BatteryText = "{0:N0} seconds";

    public Battery(string name, PreferenceStore store, string saveKey, IEnumerable<Upgrade> upgrades)
        : base(name, store, saveKey, upgrades)
    {
    }

    public override string UpgradeEffect => string.Format(CultureInfo.CurrentCulture, BatteryText, CurrentValue);
}
