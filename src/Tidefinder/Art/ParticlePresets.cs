using System.Diagnostics.CodeAnalysis;

namespace Tidefinder.Art;

/// <summary>
/// The effects the game plays, as effects.json gives them in the colours of the art's palette, tuned for
/// art at 100 pixels per unit (a treasure is about one unit across, the detector's coil a little more).
/// </summary>
public sealed class ParticlePresets
{
    private readonly Dictionary<string, ParticleEffect> byName = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    public ParticlePresets(IEnumerable<ParticleEffect> effects)
    {
        ArgumentNullException.ThrowIfNull(effects);
        foreach (ParticleEffect effect in effects)
        {
            if (!byName.TryAdd(effect.Name, effect))
            {
                throw new ArgumentException($"Two effects are called '{effect.Name}'.", nameof(effects));
            }

            _names.Add(effect.Name);
        }
    }

    /// <summary>Every effect's name, in the file's order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <exception cref="KeyNotFoundException">No effect has that name.</exception>
    public ParticleEffect this[string name] =>
        byName.TryGetValue(name, out ParticleEffect? effect) ? effect : throw new KeyNotFoundException($"No effect is called '{name}'.");

    public bool TryGet(string name, [MaybeNullWhen(false)] out ParticleEffect effect) => byName.TryGetValue(name, out effect);
}
