using System.Collections.ObjectModel;
using Tidefinder.Engine;

namespace Tidefinder.Catalogue;

/// <summary>
/// What one depth level digs up: a scale on every rare item's weight, and the chance of each common
/// item by its index in the catalogue's common list. Whatever the chances leave over goes to common item 0.
/// </summary>
public sealed class TreasureDistribution : SharedAsset
{
    private readonly float _rareProbability;
    private readonly float[] _commonProbabilities;

    public TreasureDistribution(string name, float rareProbability, IReadOnlyList<float> commonProbabilities)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(commonProbabilities);
        this._rareProbability = rareProbability;
        this._commonProbabilities = [.. commonProbabilities];
        CommonProbabilities = new ReadOnlyCollection<float>(this._commonProbabilities);
    }

    public float RareProbability => _rareProbability;

    public IReadOnlyList<float> CommonProbabilities { get; }
}
