using Tidefinder.Engine.Assets;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// Curves over a particle's life: a particle's size factor and its colour, keyed by the fraction of its
/// life gone, in [0, 1].
/// </summary>
public static class ParticleLife
{
    /// <summary>Enough for a pop, a swell and a shrink, or a flash, a fade and a tint change; a short list keeps the per-particle search cheap.</summary>
    public const int MaxKeys = 8;

    /// <summary>The size a particle starts with, all its life.</summary>
    public static Curve<float> One { get; } = Size([new CurveKey<float>(0f, 1f)]);

    /// <summary>The colour a particle is drawn in, untouched, all its life.</summary>
    public static Curve<Color> White { get; } = Colour([new CurveKey<Color>(0f, Color.White)]);

    /// <summary>A size factor over the life, straight between keys: 1 to <see cref="MaxKeys"/> keys in order within [0, 1], values finite.</summary>
    public static Curve<float> Size(IReadOnlyList<CurveKey<float>> keys) => new(Checked(keys), CurveShape.Linear);

    /// <summary>A colour over the life, blended straight between keys: 1 to <see cref="MaxKeys"/> keys in order within [0, 1].</summary>
    public static Curve<Color> Colour(IReadOnlyList<CurveKey<Color>> keys) => new(Checked(keys), CurveShape.Linear);

    /// <summary>Whether <paramref name="curve"/> can run over a life: it has 1 to <see cref="MaxKeys"/> keys, all within [0, 1].</summary>
    public static bool Fits<T>(Curve<T> curve)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(curve);
        IReadOnlyList<CurveKey<T>> keys = curve.Keys;
        return keys.Count is > 0 and <= MaxKeys && keys[0].Time >= 0f && keys[^1].Time <= 1f;
    }

    private static IReadOnlyList<CurveKey<T>> Checked<T>(IReadOnlyList<CurveKey<T>> keys)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count is 0 or > MaxKeys)
        {
            throw new ArgumentException($"A curve over a particle's life has 1 to {MaxKeys} keys, not {keys.Count}.", nameof(keys));
        }

        for (int i = 0; i < keys.Count; i++)
        {
            if (!(keys[i].Time >= 0f && keys[i].Time <= 1f))
            {
                throw new ArgumentException($"Curve key {i} is at {keys[i].Time}: a particle's life runs from 0 to 1.", nameof(keys));
            }
        }

        return keys;
    }
}
