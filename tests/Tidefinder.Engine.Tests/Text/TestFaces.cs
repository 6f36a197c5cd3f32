using Tidefinder.Engine.Assets;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.Tests.Text;

/// <summary>
/// A face with round numbers, so layout expectations can be worked out by hand: base size 10,
/// ascent 8, descent 2, no line gap; every glyph advances 6 (7 in bold) and draws an 8 × 12 box from
/// (-1, -9) off the pen; a space advances 3, a narrow no-break space 2; "AV" kerns by -2; anything
/// else draws the missing glyph, which advances 5.
/// </summary>
internal static class TestFaces
{
    public const float BaseSize = 10f;
    public const float Ascent = 8f;
    public const float Descent = 2f;
    public const float Advance = 6f;
    public const float BoldAdvance = 7f;
    public const float SpaceAdvance = 3f;
    public const float MissingAdvance = 5f;
    public const float BoxLeft = -1f;
    public const float BoxTop = -9f;
    public const int BoxWidth = 8;
    public const int BoxHeight = 12;
    public const float Kern = -2f;

    private const string Letters = "abcdefghijklmnopqrstuvwxyzAVx$0123456789,.";

    public static FontFace Regular { get; } = Build(isBold: false, Advance);

    public static FontFace Bold { get; } = Build(isBold: true, BoldAdvance);

    public static TextLayout Layout(IInlineSpriteSource? sprites = null) => new(Regular, Bold, sprites ?? new TestSprites());

    private static FontFace Build(bool isBold, float advance)
    {
        var glyphs = new Dictionary<char, Glyph>();
        foreach (char c in Letters)
        {
            // A distinct UV per character lets tests tell which glyph a quad shows.
            float u = c / 1000f;
            glyphs[c] = new Glyph(advance, BoxLeft, BoxTop, BoxWidth, BoxHeight, 0, 0, u, 0f, u + 0.001f, 0.01f);
        }

        glyphs[' '] = Glyph.Blank(SpaceAdvance);
        glyphs['\u00A0'] = Glyph.Blank(SpaceAdvance);
        glyphs['\u202F'] = Glyph.Blank(2f);
        var missing = new Glyph(MissingAdvance, 0f, BoxTop, 7, 11, 0, 0, 0.9f, 0.9f, 1f, 1f);
        var kerning = new Dictionary<(char, char), float> { [('A', 'V')] = Kern };
        return new FontFace("Test Sans", isBold, new FontMetrics(BaseSize, Ascent, Descent, 0f), glyphs, missing, kerning);
    }
}
