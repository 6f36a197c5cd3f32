/*
 * Turns the root node of treasures.json into a Treasures catalogue, and stops at the first broken
 * rule with an error raised on the node at fault. Read drives the work: List and Item build the
 * treasures, Curve the weighting curve and Distributions the chances per depth level. One
 * dictionary of ids travels through the commons, the rares and the end item, so an id has to be
 * unique across all three. The commons must be read before the distributions, because their number
 * caps how many chances a level may list.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Platform;

namespace Tidefinder.Content;

/// <summary>
/// treasures.json: the catalogue. Each treasure has an id (its asset name, also part of its save key),
/// the name the trophy room shows, its value and its pictures (the icon defaults to the site picture).
/// <code>
/// { "commons": [ { "id": "bottle_cap", "name": "Bottle cap", "value": 1, "sprite": "treasures/bottle_cap" } ],
///   "rares": [ ... in run order ... ],
///   "endItem": { "id": "end_chest", ... },
///   "rareSampleCurve": [ { "time": -0.1, "value": 0 }, { "time": 0, "value": 1 }, { "time": 0.1, "value": 0 } ],
///   "distributions": [ { "rareProbability": 0.03, "commonProbabilities": [ 0.9, 0.05, 0.05 ] } ] }
/// </code>
/// Distribution i is depth level i; its chances go with the commons by index.
/// </summary>
internal static partial class TreasuresFile
{
    public const string FileName = "treasures.json";

    // Float sums of chances written with three decimals land a hair either side of 1.
    private const float ProbabilitySumSlack = 1e-4f;

    public static Treasures Read(DataNode root, ContentSources sources, PreferenceStore store, IRandom random)
    {
        root.ExpectFields("commons", "rares", "endItem", "rareSampleCurve", "distributions");
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        // At least one common is demanded, while the rares may be an empty list.
        List<Treasure> commons = List(root.Field("commons"), 1, sources, store, ids);
        List<Treasure> rares = List(root.Field("rares"), 0, sources, store, ids);

        DataNode endNode = root.Field("endItem");
        Treasure endItem = Item(endNode, sources, store, ids);
        // Item has already entered this id in the shared dictionary, so a common or rare that took
        // the chest's name makes the end item fail there as a duplicate, before this comparison.
        // The comparison is case-sensitive.
        if (endItem.Id != Treasures.EndItemName)
        {
            throw endNode.Field("id").Error($"the final chest must be called '{Treasures.EndItemName}': the run ends when that name enters the bag");
        }

        Curve<float> curve = Curve(root.Field("rareSampleCurve"));
        List<TreasureDistribution> distributions = Distributions(root.Field("distributions"), commons.Count);
        return new Treasures(nameof(Treasures), random, curve, endItem, commons, rares, distributions);
    }

    private static List<Treasure> List(DataNode node, int minCount, ContentSources sources, PreferenceStore store, Dictionary<string, string> ids)
    {
        IReadOnlyList<DataNode> items = node.Items(minCount);
        var treasures = new List<Treasure>(items.Count);
        foreach (DataNode item in items)
        {
            treasures.Add(Item(item, sources, store, ids));
        }

        return treasures;
    }

    private static Treasure Item(DataNode node, ContentSources sources, PreferenceStore store, Dictionary<string, string> ids)
    {
        node.ExpectFields("id", "name", "value", "sprite", "icon");
        DataNode idNode = node.Field("id");
        string id = idNode.String();
        if (!IdForm().IsMatch(id))
        {
            throw idNode.Error($"id '{id}' must be lower-case letters, digits and underscores: it is part of a save key");
        }

        // The value stored is the path of the node that claimed the id. A failed TryAdd leaves
        // that first entry in place, which lets the message point at the earlier holder.
        if (!ids.TryAdd(id, node.Path))
        {
            throw idNode.Error($"id '{id}' is already used by {ids[id]}");
        }

        string displayName = node.Field("name").String();
        int value = node.Field("value").Int(min: 1);
        var sprite = sources.Sprite(node.Field("sprite"));
        DataNode? iconNode = node.OptionalField("icon");
        var icon = iconNode is null ? sprite : sources.Sprite(iconNode);
        return new Treasure(id, store, displayName, value, sprite, icon);
    }

    /// <summary>
    /// Builds the keys in file order and hands them on without sorting, so the order has to be
    /// right in the data.
    /// </summary>
    private static Curve<float> Curve(DataNode node)
    {
        IReadOnlyList<DataNode> items = node.Items(minCount: 1);
        var keys = new List<CurveKey<float>>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            DataNode item = items[i];
            item.ExpectFields("time", "value", "inTangent", "outTangent");
            float time = item.Field("time").Float();
            // Comparing with the previous key alone keeps the whole list sorted. Equal times pass:
            // -0.1, 0, 0 is accepted, while -0.1, 0.1, 0 fails at the third key.
            if (i > 0 && time < keys[i - 1].Time)
            {
                throw item.Field("time").Error(string.Create(CultureInfo.InvariantCulture, $"keys must run in order of time; {time} comes after {keys[i - 1].Time}"));
            }

            // A weight below zero would take chance away from the items before it in the draw.
            float value = item.Field("value").Float(min: 0f);
            // A tangent left out counts as 0, so a key written with only time and value gets 0 on
            // both sides.
            float inTangent = item.OptionalField("inTangent")?.Float() ?? 0f;
            float outTangent = item.OptionalField("outTangent")?.Float() ?? 0f;
            keys.Add(new CurveKey<float>(time, value, inTangent, outTangent));
        }

        return new Curve<float>(keys, CurveShape.Smooth);
    }

    private static List<TreasureDistribution> Distributions(DataNode node, int commonCount)
    {
        IReadOnlyList<DataNode> items = node.Items(minCount: 1);
        var distributions = new List<TreasureDistribution>(items.Count);
        for (int level = 0; level < items.Count; level++)
        {
            DataNode item = items[level];
            item.ExpectFields("rareProbability", "commonProbabilities");
            float rare = item.Field("rareProbability").Float(0f, 1f);
            DataNode chancesNode = item.Field("commonProbabilities");
            IReadOnlyList<DataNode> chanceNodes = chancesNode.Items(minCount: 1);
            // Chances pair with commons by index, so a surplus one would have no common to belong
            // to. Fewer are accepted: with three commons, two chances simply leave the third
            // common without an entry at this level.
            if (chanceNodes.Count > commonCount)
            {
                throw chancesNode.Error(FormattableString.Invariant($"{chanceNodes.Count} chances but only {commonCount} commons"));
            }

            var chances = new float[chanceNodes.Count];
            float sum = 0f;
            for (int i = 0; i < chances.Length; i++)
            {
                chances[i] = chanceNodes[i].Float(0f, 1f);
                sum += chances[i];
            }

            // Only the upper side is checked, so a level may add up to less than 1. For example
            // 0.9, 0.05 and 0.05 pass even if rounding lifts the sum slightly over 1, but 0.9,
            // 0.05 and 0.06 give about 1.01 and are refused.
            if (sum > 1f + ProbabilitySumSlack)
            {
                throw chancesNode.Error(FormattableString.Invariant($"the chances add up to {sum}; they may add up to 1 at most"));
            }

            // The name comes from the position in the list, depth_0 for the first entry, so
            // inserting or moving an entry renames those behind it and shifts their level.
            distributions.Add(new TreasureDistribution("depth_" + level.ToString(CultureInfo.InvariantCulture), rare, chances));
        }

        return distributions;
    }

    /// <summary>
    /// The plus sign makes an empty id fail; capitals, hyphens and dots fail as well.
    /// </summary>
    [GeneratedRegex("^[a-z0-9_]+$", RegexOptions.CultureInvariant)]
    private static partial Regex IdForm();
}
