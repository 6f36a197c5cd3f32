using System.Collections.ObjectModel;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Catalogue;

/// <summary>
/// The whole catalogue and the draw for a dig site. Commons come from the depth level's table; the rare
/// items divide the run into equal stretches, one each in list order, and each is weighted by one shared
/// curve of the site's signed distance from the middle of its stretch; the very end of the world always
/// holds the final chest. The draw keeps no memory between calls.
/// </summary>
public sealed class Treasures : SharedAsset
{
    /// <summary>The asset name of the chest at the very end of the world; collecting it ends the run.</summary>
    public const string EndItemName = "end_chest";

    /// <summary>From this fraction of the run on, every site holds the final chest.</summary>
    public const float EndItemPercentage = 0.999f;

    private readonly IRandom random;
    private readonly Curve<float> rareSampleCurve;
    private readonly Treasure _endItem;
    private readonly Treasure[] _commonItems;
    private readonly Treasure[] _rareItems;
    private readonly TreasureDistribution[] _distributions;

    /// <summary>
    /// Needs at least one common item and one distribution, and no distribution with more chances than
    /// there are common items: the draw has no sound answer otherwise, so such data fails here, at load.
    /// </summary>
    public Treasures(
        string name,
        IRandom random,
        Curve<float> rareSampleCurve,
        Treasure endItem,
        IReadOnlyList<Treasure> commonItems,
        IReadOnlyList<Treasure> rareItems,
        IReadOnlyList<TreasureDistribution> distributions)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(rareSampleCurve);
        ArgumentNullException.ThrowIfNull(endItem);
        this.random = random;
        this.rareSampleCurve = rareSampleCurve;
        this._endItem = endItem;
        this._commonItems = CopyWithoutNulls(commonItems, nameof(commonItems));
        this._rareItems = CopyWithoutNulls(rareItems, nameof(rareItems));
        this._distributions = CopyWithoutNulls(distributions, nameof(distributions));
        if (this._commonItems.Length == 0 || this._distributions.Length == 0)
        {
            throw new ArgumentException($"Treasure catalogue '{name}' needs at least one common item and one depth distribution.");
        }

        foreach (TreasureDistribution distribution in this._distributions)
        {
            if (distribution.CommonProbabilities.Count > this._commonItems.Length)
            {
                throw new ArgumentException(
                    $"Distribution '{distribution.Name}' gives {distribution.CommonProbabilities.Count} common chances "
                    + $"but catalogue '{name}' has only {this._commonItems.Length} common items.");
            }
        }

        CommonItems = new ReadOnlyCollection<Treasure>(this._commonItems);
        RareItems = new ReadOnlyCollection<Treasure>(this._rareItems);
        Distributions = new ReadOnlyCollection<TreasureDistribution>(this._distributions);
    }

    public Treasure EndItem => _endItem;

    public IReadOnlyList<Treasure> CommonItems { get; }

    /// <summary>In the order they are placed along the run, earliest first.</summary>
    public IReadOnlyList<Treasure> RareItems { get; }

    /// <summary>One per depth level; the index is the level.</summary>
    public IReadOnlyList<TreasureDistribution> Distributions { get; }

    /// <summary>
    /// Every treasure, cheapest first; equal values keep catalogue order (commons, rares, then the chest),
    /// so callers that read this again for every index see the same order each time. Each read is a fresh list.
    /// </summary>
    public List<Treasure> Items
    {
        get
        {
            var all = new List<Treasure>(_commonItems.Length + _rareItems.Length + 1);
            all.AddRange(_commonItems);
            all.AddRange(_rareItems);
            all.Add(_endItem);

            // OrderBy is stable, which List.Sort is not: equal values must keep catalogue order.
            return [.. all.OrderBy(item => item.Value)];
        }
    }

    /// <summary>
    /// The treasure of one dig site. <paramref name="depth"/> is the depth level; a level beyond the
    /// distributions (a depth ladder longer than the table) digs from the nearest one rather than failing
    /// mid-run. <paramref name="percentage"/> is the site's place in the run, 0 at the start.
    /// </summary>
    public Treasure GetRandomTreasure(int depth, float percentage)
    {
        if (percentage >= EndItemPercentage)
        {
            return _endItem;
        }

        TreasureDistribution distribution = _distributions[Math.Clamp(depth, 0, _distributions.Length - 1)];
        return GetRareItem(distribution.RareProbability, percentage) ?? GetCommonItem(distribution.CommonProbabilities);
    }

    /// <summary>
    /// One draw against the accumulated weights of the rare items in run order; none when the draw lands
    /// past them all. Earlier items win where the weights add up to more than 1.
    /// </summary>
    public Treasure? GetRareItem(float rareChance, float percentage)
    {
        float u = random.Range(0f, 1f);
        int n = _rareItems.Length;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float centre = (i + 0.5f) / n;
            sum += rareSampleCurve.Evaluate(percentage - centre) * rareChance;
            if (u < sum)
            {
                return _rareItems[i];
            }
        }

        return null;
    }

    /// <summary>
    /// One draw against the accumulated chances; what they leave over goes to common item 0. Chances
    /// without a common item of their own count towards that leftover.
    /// </summary>
    public Treasure GetCommonItem(IReadOnlyList<float> probabilities)
    {
        ArgumentNullException.ThrowIfNull(probabilities);
        float u = random.Range(0f, 1f);
        int count = Math.Min(probabilities.Count, _commonItems.Length);
        float sum = 0f;
        for (int index = 0; index < count; index++)
        {
            sum += probabilities[index];
            if (u < sum)
            {
                return _commonItems[index];
            }
        }

        return _commonItems[0];
    }

    public void ResetQuantityCollected()
    {
        List<Treasure> items = Items;
        for (int i = 0; i < items.Count; i++)
        {
            items[i].ResetCount();
        }
    }

    private static T[] CopyWithoutNulls<T>(IReadOnlyList<T> source, string paramName)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(source, paramName);
        var copy = new T[source.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = source[i] ?? throw new ArgumentException($"Entry {i} of {paramName} is missing.", paramName);
        }

        return copy;
    }
}
