using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Art;

/// <summary>
/// One colour key of an effect, at <paramref name="Time"/> of a particle's life: a palette colour, or the
/// tint the effect is played in when <paramref name="Colour"/> is none, at its own alpha unless
/// <paramref name="Alpha"/> gives one.
/// </summary>
public readonly record struct EffectColourKey(float Time, Color? Colour, float? Alpha)
{
    /// <summary>
    /// The key's colour under <paramref name="tint"/>: the tint itself for a tint key, the palette colour
    /// times the tint otherwise, so white leaves an effect's own colours exactly as they are.
    /// </summary>
    public CurveKey<Color> Under(Color tint)
    {
        Color colour = Colour is { } own ? WithAlpha(own) * tint : WithAlpha(tint);
        return new CurveKey<Color>(Time, colour);
    }

    private Color WithAlpha(Color colour) => Alpha is { } alpha ? colour.WithAlpha(alpha) : colour;
}
