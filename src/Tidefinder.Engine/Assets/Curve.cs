using System.Collections.ObjectModel;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// A keyframed curve of numbers or colours: between two keys it runs as its <see cref="Shape"/> says;
/// before the first key and after the last it holds that key's value. A curve without keys is the
/// default value everywhere. Immutable, so many users may share one, and <see cref="Evaluate"/> allocates
/// nothing, so it may run every frame and while a scene is rebuilt.
/// </summary>
public sealed class Curve<T>
    where T : struct
{
    private readonly CurveKey<T>[] _keys;

    /// <summary>
    /// Keys in order of time (equal times allowed: the curve jumps there); times finite, and for numbers
    /// values finite and tangents not NaN. Only numbers may be smooth.
    /// </summary>
    [JsonConstructor]
    public Curve(IReadOnlyList<CurveKey<T>> keys, CurveShape shape = CurveShape.Linear)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (typeof(T) != typeof(float) && typeof(T) != typeof(Color))
        {
            throw new ArgumentException($"A curve runs over numbers or colours, not {typeof(T).Name}.", nameof(keys));
        }

        if (!Enum.IsDefined(shape) || (shape == CurveShape.Smooth && typeof(T) != typeof(float)))
        {
            throw new ArgumentException($"A curve of {typeof(T).Name} cannot be {shape}.", nameof(shape));
        }

        this._keys = new CurveKey<T>[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            CurveKey<T> key = keys[i];
            bool inOrder = i == 0 || key.Time >= keys[i - 1].Time;
            if (!float.IsFinite(key.Time) || !inOrder || !IsNumber(key))
            {
                throw new ArgumentException(
                    $"Curve key {i} is (time {key.Time}, value {key.Value}, tangents {key.InTangent}/{key.OutTangent}): "
                    + "key times run in order, times and values are finite and tangents are numbers.",
                    nameof(keys));
            }

            this._keys[i] = key;
        }

        Shape = shape;
        Keys = new ReadOnlyCollection<CurveKey<T>>(this._keys);
    }

    public IReadOnlyList<CurveKey<T>> Keys { get; }

    public CurveShape Shape { get; }

    public T Evaluate(float time)
    {
        CurveKey<T>[] k = _keys;
        if (k.Length == 0)
        {
            return default;
        }

        // Written so that NaN falls to the first key rather than into the search.
        if (!(time > k[0].Time))
        {
            return k[0].Value;
        }

        if (Shape == CurveShape.Smooth)
        {
            return time >= k[^1].Time ? k[^1].Value : Smooth(k, time);
        }

        return time > k[^1].Time ? k[^1].Value : Linear(k, time);
    }

    // The curve is generic so one type serves numbers and colours; the type tests below are constants
    // for each closed type, so the checks and conversions compile away and nothing is boxed.
    private static float Number(T value) => Unsafe.As<T, float>(ref value);

    private static Color Colour(T value) => Unsafe.As<T, Color>(ref value);

    private static T Of(float value) => Unsafe.As<float, T>(ref value);

    private static T Of(Color value) => Unsafe.As<Color, T>(ref value);

    private static bool IsNumber(in CurveKey<T> key)
    {
        if (typeof(T) != typeof(float))
        {
            return true;
        }

        float value = Number(key.Value);
        return float.IsFinite(value) && !float.IsNaN(key.InTangent) && !float.IsNaN(key.OutTangent);
    }

    /// <summary>The segment that ends at the first key at or after <paramref name="time"/>, which lies after the first key's and no later than the last's.</summary>
    private static T Linear(CurveKey<T>[] k, float time)
    {
        // Invariant: k[low].Time < time <= k[high].Time.
        int low = 0;
        int high = k.Length - 1;
        while (high - low > 1)
        {
            int middle = (low + high) >>> 1;
            if (k[middle].Time < time)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        CurveKey<T> from = k[high - 1];
        CurveKey<T> to = k[high];
        float span = to.Time - from.Time;
        if (!(span > 0f))
        {
            return to.Value;
        }

        if (typeof(T) == typeof(float))
        {
            float a = Number(from.Value);
            float b = Number(to.Value);
            return Of(a + ((b - a) * (time - from.Time) / span));
        }

        return Of(Color.Lerp(Colour(from.Value), Colour(to.Value), (time - from.Time) / span));
    }

    /// <summary>The segment that starts at the last key at or before <paramref name="time"/>, which lies after the first key's and before the last's.</summary>
    private static T Smooth(CurveKey<T>[] k, float time)
    {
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

        return Of(Hermite(k[low], k[high], time));
    }

    private static float Hermite(in CurveKey<T> from, in CurveKey<T> to, float time)
    {
        float a = Number(from.Value);
        if (float.IsInfinity(from.OutTangent) || float.IsInfinity(to.InTangent))
        {
            return a;
        }

        // Tangents are per unit of time; the basis works on s in [0, 1], so they are scaled by the span.
        float b = Number(to.Value);
        float span = to.Time - from.Time;
        float s = (time - from.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a) + (h10 * span * from.OutTangent) + (h01 * b) + (h11 * span * to.InTangent);
    }
}
