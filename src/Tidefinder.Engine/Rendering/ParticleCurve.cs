using System.Collections.ObjectModel;
using System.Text.Json.Serialization;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// A number over a particle's life (its size factor): a few keys, linear between neighbours and held
/// flat before the first and after the last. Immutable, so presets can share one instance.
/// </summary>
public sealed class ParticleCurve
{
    /// <summary>Enough for a pop, a swell and a shrink; a short list keeps the per-particle walk cheap.</summary>
    public const int MaxKeys = 8;

    private readonly ParticleCurveKey[] keys;

    /// <summary>Keys in order of time, each time in [0, 1] and each value finite; between 1 and <see cref="MaxKeys"/> of them.</summary>
    [JsonConstructor]
    public ParticleCurve(IReadOnlyList<ParticleCurveKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count is 0 or > MaxKeys)
        {
            throw new ArgumentException($"A particle curve has 1 to {MaxKeys} keys, not {keys.Count}.", nameof(keys));
        }

        this.keys = new ParticleCurveKey[keys.Count];
        float previous = 0f;
        for (int i = 0; i < keys.Count; i++)
        {
            ParticleCurveKey key = keys[i];
            if (!(key.Time >= previous && key.Time <= 1f) || !float.IsFinite(key.Value))
            {
                throw new ArgumentException(
                    $"Curve key {i} is ({key.Time}, {key.Value}): key times run in order within [0, 1] and values are finite.", nameof(keys));
            }

            previous = key.Time;
            this.keys[i] = key;
        }

        Keys = new ReadOnlyCollection<ParticleCurveKey>(this.keys);
    }

    public static ParticleCurve One { get; } = Constant(1f);

    public IReadOnlyList<ParticleCurveKey> Keys { get; }

    public static ParticleCurve Constant(float value) => new([new ParticleCurveKey(0f, value)]);

    /// <summary>A straight line from <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static ParticleCurve Linear(float start, float end) =>
        new([new ParticleCurveKey(0f, start), new ParticleCurveKey(1f, end)]);

    /// <summary>The value at <paramref name="t"/>, a fraction of the life (clamped to [0, 1]).</summary>
    public float Evaluate(float t)
    {
        ParticleCurveKey[] k = keys;
        if (!(t > k[0].Time))
        {
            return k[0].Value;
        }

        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                return span > 0f ? k[i - 1].Value + ((k[i].Value - k[i - 1].Value) * (t - k[i - 1].Time) / span) : k[i].Value;
            }
        }

        return k[^1].Value;
    }
}
