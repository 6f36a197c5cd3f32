/*
 * Builds the UpgradeTracks from the root node of upgrades.json. Read calls Track for each of the
 * five fields, handing it the node and a factory for the matching type. Track gets the key from
 * SaveKey, collects the rungs, lets the factory make the track and has UpgradeLadderRules check
 * the result. One dictionary of keys is shared by the five calls, which is how two tracks claiming
 * the same key are caught.
 */
using System.Text.RegularExpressions;
using Tidefinder.Catalogue;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.Content;

/// <summary>
/// upgrades.json: the five tracks, each with its own save key and its ladder. The first rung is where
/// every player starts and has no cost; every later rung names the cash it takes to reach it.
/// <code>
/// { "battery": { "saveKey": "upgrades.battery",
///                "ladder": [ { "value": 25 }, { "value": 30, "cost": 10 } ] }, ... }
/// </code>
/// </summary>
internal static partial class UpgradesFile
{
    public const string FileName = "upgrades.json";

    /// <summary>
    /// A new track needs its field name here as well as its own Track call in Read.
    /// </summary>
    private static readonly string[] TrackFields = ["armor", "bagSize", "battery", "depth", "detectionRate"];

    // Keys other owners write; a track saving under one of them would overwrite the player's progress there.
    private static readonly string[] ReservedKeys = [Game.SaveKey, Wallet.BalanceKey, Preferences.KeySoundDisabled, Tutorial.SaveKey, "skins.active"];
    /// <summary>
    /// Compared by their beginning, because these owners write whole families of keys: "skins.gold"
    /// is refused without being listed above.
    /// </summary>
    private static readonly string[] ReservedPrefixes = [Treasure.QuantitySaveKeyPrefix, "skins."];

    public static UpgradeTracks Read(DataNode root, PreferenceStore store)
    {
        root.ExpectFields(TrackFields);
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        // Arguments are evaluated in written order, so when two tracks share a key the error falls
        // on the later one, such as battery after armor.
        return new UpgradeTracks(
            Track(root.Field("armor"), keys, (key, ladder) => new Armor(nameof(Armor), store, key, ladder)),
            Track(root.Field("bagSize"), keys, (key, ladder) => new BagSize(nameof(BagSize), store, key, ladder)),
            Track(root.Field("battery"), keys, (key, ladder) => new Battery(nameof(Battery), store, key, ladder)),
            Track(root.Field("depth"), keys, (key, ladder) => new Depth(nameof(Depth), store, key, ladder)),
            Track(root.Field("detectionRate"), keys, (key, ladder) => new DetectionRate(nameof(DetectionRate), store, key, ladder)));
    }

    /// <summary>
    /// The factory is needed because each track type has its own constructor; it runs only once the
    /// key and the rungs have been read without error.
    /// </summary>
    private static T Track<T>(DataNode node, Dictionary<string, string> keys, Func<string, List<Upgrade>, T> make)
        where T : UpgradeableProperty
    {
        node.ExpectFields("saveKey", "ladder");
        DataNode keyNode = node.Field("saveKey");
        string key = SaveKey(keyNode, keys);

        DataNode ladderNode = node.Field("ladder");
        IReadOnlyList<DataNode> rungs = ladderNode.Items(minCount: 1);
        var ladder = new List<Upgrade>(rungs.Count);
        for (int level = 0; level < rungs.Count; level++)
        {
            DataNode rung = rungs[level];
            rung.ExpectFields("value", "cost");
            float value = rung.Field("value").Float();
            int cost = 0;
            // The starting rung keeps cost 0, and even an explicit "cost": 0 is refused, since the
            // test is for the field's presence and not its value.
            if (level == 0)
            {
                if (rung.Has("cost"))
                {
                    throw rung.Field("cost").Error("the starting level is never bought, so it has no cost");
                }
            }
            else
            {
                cost = rung.Field("cost").Int();
            }

            ladder.Add(new Upgrade(cost, value));
        }

        // The rules take a finished track, so it is built first and dropped by the throw if they
        // object. Only the first problem is reported.
        T track = make(key, ladder);
        IReadOnlyList<string> problems = UpgradeLadderRules.Check(track);
        if (problems.Count > 0)
        {
            // The rules name the track; the field path already says which one.
            string problem = problems[0];
            // With a track named Armor, a problem starting "Armor: " loses those seven characters;
            // one without the prefix is shown whole.
            string prefix = track.Name + ": ";
            throw ladderNode.Error(problem.StartsWith(prefix, StringComparison.Ordinal) ? problem[prefix.Length..] : problem);
        }

        return track;
    }

    /// <summary>
    /// Checks form, then reserved keys, then duplicates, so a refused key is never entered in the
    /// dictionary.
    /// </summary>
    private static string SaveKey(DataNode node, Dictionary<string, string> keys)
    {
        string key = node.String();
        if (!SaveKeyForm().IsMatch(key))
        {
            throw node.Error($"save key '{key}' must be lower-case words joined by dots, like \"upgrades.battery\"");
        }

        if (Array.IndexOf(ReservedKeys, key) >= 0 || Array.Exists(ReservedPrefixes, prefix => key.StartsWith(prefix, StringComparison.Ordinal)))
        {
            throw node.Error($"save key '{key}' belongs to other saved progress");
        }

        if (!keys.TryAdd(key, node.Path))
        {
            throw node.Error($"save key '{key}' is already used by {keys[key]}");
        }

        return key;
    }

    /// <summary>
    /// Each dot must stand between two non-empty words: "upgrades.battery" and plain "battery"
    /// match, while ".battery" and "upgrades..battery" do not.
    /// </summary>
    [GeneratedRegex("^[a-z0-9_]+(\\.[a-z0-9_]+)*$", RegexOptions.CultureInvariant)]
    private static partial Regex SaveKeyForm();
}
