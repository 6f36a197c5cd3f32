using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Art;

/// <summary>
/// One of the game's effects as effects.json describes it: its settings, and its colours over a
/// particle's life, which follow the tint it is played in.
/// </summary>
public sealed class ParticleEffect
{
    private readonly ParticleSettings _settings;
    private readonly EffectColourKey[] colours;

    /// <param name="settings">Everything but the colours, which <paramref name="colours"/> give.</param>
    public ParticleEffect(string name, ParticleSettings settings, IReadOnlyList<EffectColourKey> colours)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(colours);
        Name = name;
        this._settings = settings;
        this.colours = [.. colours];
        Settings = Tinted(Color.White);
    }

    public string Name { get; }

    /// <summary>The effect in its own colours (tint keys white).</summary>
    public ParticleSettings Settings { get; }

    /// <summary>Fresh settings in <paramref name="tint"/>, so a caller may adjust its copy with <c>with</c> without touching anyone else's.</summary>
    public ParticleSettings Tinted(Color tint)
    {
        if (colours.Length == 0)
        {
            return _settings with { };
        }

        var keys = new CurveKey<Color>[colours.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = colours[i].Under(tint);
        }

        return _settings with { ColorOverLifetime = ParticleLife.Colour(keys) };
    }
}
