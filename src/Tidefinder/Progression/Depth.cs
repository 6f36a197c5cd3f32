using System.Collections.ObjectModel;
using System.Globalization;
using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>
/// Which depth level's treasure a dig site draws from: the whole-number part of the current value.
/// The shop announces the average find of each level by level number, not by the level's value.
/// </summary>
public sealed class Depth : UpgradeableProperty
{
    public const string TreasureValueText = "${0:N0} on average";

    private static readonly int[] Values = [1, 5, 25, 150, 750, 4000, 25000];

    public Depth(string name, PreferenceStore store, string saveKey, IEnumerable<Upgrade> upgrades)
        : base(name, store, saveKey, upgrades)
    {
    }

    /// <summary>The average find announced for each level; a ladder has no more levels than this has entries.</summary>
    public static ReadOnlyCollection<int> AverageValues { get; } = Array.AsReadOnly(Values);

    public override string UpgradeEffect
    {
        get
        {
            // A ladder longer than the table is refused by the ladder rules; should one slip through,
            // its deeper levels announce the deepest average rather than fail.
            int level = Math.Min(NumUpgrades, Values.Length - 1);
            return string.Format(CultureInfo.CurrentCulture, TreasureValueText, Values[level]);
        }
    }
}
