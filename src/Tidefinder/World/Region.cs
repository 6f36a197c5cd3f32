using System.Collections.ObjectModel;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>A part of the world with its own backgrounds (beach, jungle), made of zones in travel order.</summary>
public sealed class Region : SharedAsset
{
    /// <summary>The spread of <see cref="GetRandomNormal"/>.</summary>
    public const float StandardDeviation = 1.0f;

    private const float TwoPi = 6.2831855f;

    private readonly IRandom random;
    private readonly Sprite[] _backgrounds;
    private readonly Zone[] _zones;

    /// <summary>A region has at least one zone; it may have no backgrounds if every one of its layouts brings its own.</summary>
    public Region(string name, IRandom random, IReadOnlyList<Sprite> backgrounds, IReadOnlyList<Zone> zones)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(backgrounds);
        ArgumentNullException.ThrowIfNull(zones);
        if (zones.Count == 0)
        {
            throw new ArgumentException($"Region '{name}' has no zones; a run could not enter it.", nameof(zones));
        }

        this.random = random;
        this._backgrounds = [.. backgrounds];
        this._zones = [.. zones];
        Backgrounds = new ReadOnlyCollection<Sprite>(this._backgrounds);
        Zones = new ReadOnlyCollection<Zone>(this._zones);
    }

    public IReadOnlyList<Sprite> Backgrounds { get; }

    /// <summary>In travel order.</summary>
    public IReadOnlyList<Zone> Zones { get; }

    /// <summary>
    /// One normal draw (Box-Muller, sine branch), the first uniform drawn before the second. The uniform
    /// range includes 0, where the logarithm is infinite; that one value is taken as the smallest positive
    /// float instead, so the rare extreme draw is a far but finite value.
    /// </summary>
    public float GetRandomNormal(float mean)
    {
        float u1 = random.Range(0f, 1f);
        float u2 = random.Range(0f, 1f);
        float radius = MathF.Sqrt(-2f * MathF.Log(MathF.Max(u1, float.Epsilon)));
        return (radius * MathF.Sin(TwoPi * u2) * StandardDeviation) + mean;
    }
}
