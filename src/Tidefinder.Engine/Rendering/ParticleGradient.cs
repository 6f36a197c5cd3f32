using System.Collections.ObjectModel;
using System.Text.Json.Serialization;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// A particle's colour over its life: a few keys, blended linearly between neighbours and held flat
/// before the first and after the last. Immutable, so presets can share one instance.
/// </summary>
public sealed class ParticleGradient
{
    /// <summary>Enough for a flash, a fade and a tint change; a short list keeps the per-particle walk cheap.</summary>
    public const int MaxKeys = 8;

    private readonly ParticleColorKey[] keys;

    /// <summary>Keys in order of time, each time in [0, 1]; between 1 and <see cref="MaxKeys"/> of them.</summary>
    [JsonConstructor]
    public ParticleGradient(IReadOnlyList<ParticleColorKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count is 0 or > MaxKeys)
        {
            throw new ArgumentException($"A particle gradient has 1 to {MaxKeys} keys, not {keys.Count}.", nameof(keys));
        }

        this.keys = new ParticleColorKey[keys.Count];
        float previous = 0f;
        for (int i = 0; i < keys.Count; i++)
        {
            float time = keys[i].Time;
            if (!(time >= previous && time <= 1f))
            {
                throw new ArgumentException($"Gradient key {i} is at {time}: key times run in order within [0, 1].", nameof(keys));
            }

            previous = time;
            this.keys[i] = keys[i];
        }

        Keys = new ReadOnlyCollection<ParticleColorKey>(this.keys);
    }

    public static ParticleGradient White { get; } = Constant(Color.White);

    public IReadOnlyList<ParticleColorKey> Keys { get; }

    public static ParticleGradient Constant(Color color) => new([new ParticleColorKey(0f, color)]);

    /// <summary>The colour at full strength, fading to transparent over the life.</summary>
    public static ParticleGradient FadeOut(Color color) =>
        new([new ParticleColorKey(0f, color), new ParticleColorKey(1f, color.WithAlpha(0f))]);

    /// <summary>The colour at <paramref name="t"/>, a fraction of the life (clamped to [0, 1]).</summary>
    public Color Evaluate(float t)
    {
        ParticleColorKey[] k = keys;
        if (!(t > k[0].Time))
        {
            return k[0].Color;
        }

        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                return span > 0f ? Color.Lerp(k[i - 1].Color, k[i].Color, (t - k[i - 1].Time) / span) : k[i].Color;
            }
        }

        return k[^1].Color;
    }
}
