using Tidefinder.Engine.Rendering;

namespace Tidefinder.Art;

/// <summary>
/// The colours the code draws with, taken from the same palette the art is drawn in, so an effect, the
/// reward showcase or a label's outline can never drift from the pictures beside it.
/// </summary>
public sealed class Palette
{
    public required Color Ink { get; init; }

    public required Color Paper { get; init; }

    public required Color Sand { get; init; }

    public required Color SandShade { get; init; }

    public required Color WetSand { get; init; }

    public required Color Sky { get; init; }

    public required Color Sea { get; init; }

    public required Color SeaDeep { get; init; }

    public required Color Foam { get; init; }

    public required Color Leaf { get; init; }

    public required Color Gold { get; init; }

    public required Color GoldLight { get; init; }

    public required Color GoldDark { get; init; }

    public required Color Ruby { get; init; }

    public required Color Coral { get; init; }

    public required Color Soot { get; init; }

    public required Color Stone { get; init; }

    /// <summary>Every colour of the palette by the name palette.json gives it, the ones above among them.</summary>
    public IReadOnlyDictionary<string, Color> Named { get; init; } = new Dictionary<string, Color>(StringComparer.Ordinal);
}
