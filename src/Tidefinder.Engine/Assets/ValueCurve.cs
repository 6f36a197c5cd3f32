using System.Collections.ObjectModel;
using System.Text.Json.Serialization;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// A keyed float curve from the project's data. Between two keys it follows the cubic Hermite spline
/// set by their values and by the leaving key's out-tangent and the arriving key's in-tangent; before
/// the first key and after the last it holds that key's value. A curve without keys is 0 everywhere.
/// Immutable, and <see cref="Evaluate"/> allocates nothing, so draws made while tiles are built may use it.
/// </summary>
public sealed class ValueCurve
{
    private readonly ValueCurveKey[] keys;

    /// <summary>Keys in order of time (equal times allowed: the curve jumps there); times and values finite, tangents not NaN.</summary>
    [JsonConstructor]
    public ValueCurve(IReadOnlyList<ValueCurveKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = new ValueCurveKey[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            ValueCurveKey key = keys[i];
            bool inOrder = i == 0 || key.Time >= keys[i - 1].Time;
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent) || !inOrder)
            {
                throw new ArgumentException(
                    $"Curve key {i} is (time {key.Time}, value {key.Value}, tangents {key.InTangent}/{key.OutTangent}): "
                    + "key times run in order, times and values are finite and tangents are numbers.",
                    nameof(keys));
            }

            this.keys[i] = key;
        }

        Keys = new ReadOnlyCollection<ValueCurveKey>(this.keys);
    }

    public IReadOnlyList<ValueCurveKey> Keys { get; }

    public float Evaluate(float time)
    {
        ValueCurveKey[] k = keys;
        if (k.Length == 0)
        {
            return 0f;
        }

        // Written so that NaN falls to the first key rather than into the search.
        if (!(time > k[0].Time))
        {
            return k[0].Value;
        }

        if (time >= k[^1].Time)
        {
            return k[^1].Value;
        }

        // Invariant: k[low].Time <= time < k[high].Time, so the segment found has a positive length.
        int low = 0;
        int high = k.Length - 1;
        while (high - low > 1)
        {
            int middle = (low + high) >>> 1;
            if (k[middle].Time <= time)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        return Hermite(k[low], k[high], time);
    }

    private static float Hermite(ValueCurveKey from, ValueCurveKey to, float time)
    {
        if (float.IsInfinity(from.OutTangent) || float.IsInfinity(to.InTangent))
        {
            return from.Value;
        }

        // Tangents are per unit of time; the basis works on s in [0, 1], so they are scaled by the span.
        float span = to.Time - from.Time;
        float s = (time - from.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * from.Value) + (h10 * span * from.OutTangent) + (h01 * to.Value) + (h11 * span * to.InTangent);
    }
}
