namespace Tidefinder.Engine.Assets;

/// <summary>
/// The glyphs and metrics of one face (regular or bold) baked into a <see cref="FontAtlas"/>.
/// Layout asks it for a glyph per character every frame, so the Latin-1 range, which is nearly
/// everything the game prints, is a plain array lookup; the rest goes through a dictionary.
/// A face can also be built by hand from glyph data, which is how a host describes the built-in
/// font it falls back to and how tests get a face with round numbers.
/// </summary>
public sealed class FontFace
{
    private const int DirectRange = 256;

    private readonly Glyph[] direct = new Glyph[DirectRange];
    private readonly bool[] hasDirect = new bool[DirectRange];
    private readonly Dictionary<char, Glyph> others = [];
    private readonly Dictionary<int, float> kerning = [];
    private readonly char[] _characters;

    public FontFace(
        string familyName,
        bool isBold,
        FontMetrics metrics,
        IReadOnlyDictionary<char, Glyph> glyphs,
        Glyph missing,
        IReadOnlyDictionary<(char Left, char Right), float>? kerningPairs = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(familyName);
        ArgumentNullException.ThrowIfNull(glyphs);
        if (!(metrics.BaseSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(metrics), "A face needs a positive base size.");
        }

        FamilyName = familyName;
        IsBold = isBold;
        Metrics = metrics;
        Missing = missing;
        foreach ((char c, Glyph glyph) in glyphs)
        {
            if (c < DirectRange)
            {
                direct[c] = glyph;
                hasDirect[c] = true;
            }
            else
            {
                others[c] = glyph;
            }
        }

        if (kerningPairs is not null)
        {
            foreach (((char left, char right), float adjustment) in kerningPairs)
            {
                if (adjustment != 0f)
                {
                    kerning[Key(left, right)] = adjustment;
                }
            }
        }

        _characters = [.. glyphs.Keys];
        Array.Sort(_characters);
    }

    public string FamilyName { get; }

    /// <summary>True for a real bold face and for a regular face thickened to stand in for one.</summary>
    public bool IsBold { get; }

    public FontMetrics Metrics { get; }

    /// <summary>Drawn for a character the face does not have, so a gap in the font shows as a box, not as nothing.</summary>
    public Glyph Missing { get; }

    public int GlyphCount => _characters.Length;

    /// <summary>Every character with a glyph of its own, in code order.</summary>
    public ReadOnlySpan<char> Characters => _characters;

    public bool TryGetGlyph(char c, out Glyph glyph)
    {
        if (c < DirectRange)
        {
            glyph = direct[c];
            return hasDirect[c];
        }

        return others.TryGetValue(c, out glyph);
    }

    /// <summary>Extra advance (usually negative) between the two characters, in base-size pixels.</summary>
    public float GetKerning(char left, char right) =>
        kerning.Count != 0 && kerning.TryGetValue(Key(left, right), out float adjustment) ? adjustment : 0f;

    public override string ToString() => IsBold ? FamilyName + " Bold" : FamilyName;

    private static int Key(char left, char right) => (left << 16) | right;
}
