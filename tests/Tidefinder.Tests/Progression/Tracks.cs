/*
 * Gives tests one call that makes an upgrade track of a chosen kind from text. Create parses the
 * ladder, settles the save key and picks the class whose name equals kind. Parsing uses the
 * invariant culture, so machine settings cannot change a cost or value.
 */
using System.Globalization;
using Tidefinder.Platform;
using Tidefinder.Progression;

namespace Tidefinder.Tests.Progression;

/// <summary>
/// Builds tracks from short ladder texts so a case table can hold them: rungs separated by spaces, each
/// "cost:value", or a bare value that costs 1.
/// </summary>
internal static class Tracks
{
    public static UpgradeableProperty Create(string kind, PreferenceStore store, string ladder, string? saveKey = null)
    {
        Upgrade[] rungs = Ladder(ladder);
        // With no key given, Depth is saved under "upgrades.depth", the key SkinWorld.Reach writes
        // to.
        string key = saveKey ?? "upgrades." + kind.ToLowerInvariant();
        return kind switch
        {
            nameof(Armor) => new Armor(kind, store, key, rungs),
            nameof(BagSize) => new BagSize(kind, store, key, rungs),
            nameof(Battery) => new Battery(kind, store, key, rungs),
            nameof(Depth) => new Depth(kind, store, key, rungs),
            nameof(DetectionRate) => new DetectionRate(kind, store, key, rungs),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a track"),
        };
    }

    /// <summary>
    /// An empty text gives an empty ladder, not an error.
    /// </summary>
    public static Upgrade[] Ladder(string text) =>
        [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Rung)];

    private static Upgrade Rung(string token)
    {
        string[] parts = token.Split(':');
        return parts.Length == 1
            ? new Upgrade(1, Number(parts[0]))
            : new Upgrade(int.Parse(parts[0], CultureInfo.InvariantCulture), Number(parts[1]));
    }

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
