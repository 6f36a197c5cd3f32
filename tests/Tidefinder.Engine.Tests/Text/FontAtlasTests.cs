/*
 * Checks the font atlas baker against the real system typeface. Most tests read the single bake
 * held by BakedAtlasFixture and compare its characters, metrics, kerning and boxes with what
 * SkiaSharp reports, or sample texels to judge the distance field. Others bake again with
 * different options or with a FontTypefaceLookup that withholds typefaces, to reach the fallbacks
 * and the refusals. The shared atlas is only read, so the tests don't depend on their order.
 */
using SkiaSharp;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Engine.Tests.Text;

public sealed class FontAtlasTests(BakedAtlasFixture baked) : IClassFixture<BakedAtlasFixture>
{
    /// <summary>
    /// Size and padding expectations are computed from these options, so they hold only while the
    /// fixture's bake without arguments uses the same values.
    /// </summary>
    private static readonly FontAtlasOptions Defaults = FontAtlasOptions.Default;

    public static TheoryData<bool> Faces => new() { false, true };

    public static TheoryData<char, bool> StrokeCentres => new()
    {
        { 'l', true },
        { 'I', true },
        { 'O', false },
        { '#', false },
    };

    /// <summary>
    /// Each row breaks the defaults in one respect. Padding 0 is paired with SignedDistance because
    /// the distance range is twice the padding and would shrink to nothing.
    /// </summary>
    public static TheoryData<FontAtlasOptions> BadOptions => new()
    {
        Defaults with { BaseSize = 4 },
        Defaults with { BaseSize = 1000 },
        Defaults with { Padding = -1 },
        Defaults with { Padding = 0, Mode = FontAtlasMode.SignedDistance },
        Defaults with { AtlasWidth = 64 },
        Defaults with { Family = "" },
        Defaults with { Charset = "" },
    };

    [Fact]
    public void BakesARegularAndABoldFaceOfTheSystemSansSerif()
    {
        FontAtlas atlas = baked.Atlas;

        Assert.True(baked.Result.HasFont, baked.Result.Message);
        Assert.Equal(baked.RegularTypeface.FamilyName, atlas.Regular.FamilyName);
        Assert.Equal(baked.RegularTypeface.FamilyName, atlas.Bold.FamilyName);
        Assert.False(atlas.Regular.IsBold);
        Assert.True(atlas.Bold.IsBold);
        Assert.Equal(FontAtlasMode.SignedDistance, atlas.Mode);
        // The field spans the padding on both sides of the outline, so it fades to 0 at one
        // padding's distance outside the ink.
        Assert.Equal(2f * Defaults.Padding, atlas.DistanceRange);
        Assert.Equal(atlas.Width * atlas.Height, atlas.Alpha.Length);
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void EveryCharsetCharacterTheTypefaceHasIsBaked(bool bold)
    {
        FontFace face = baked.Atlas.GetFace(bold);
        using SKFont font = (bold ? baked.BoldTypeface : baked.RegularTypeface).ToFont();

        // Characters the typeface lacks are left out of the expectation. The comparison also fixes
        // the order, which must be that of the charset.
        var expected = FontCharset.Default.Where(c => font.ContainsGlyph(c)).ToArray();
        Assert.Equal(expected, face.Characters.ToArray());

        // The machine's sans-serif must cover what the game prints: English, digits and the number marks.
        Assert.All("AZaz09$×…\u00A0\u202F\u2009\u2019\u2212", c => Assert.True(face.TryGetGlyph(c, out _), $"U+{(int)c:X4} is missing"));
        Assert.False(face.TryGetGlyph('\u4E00', out _));
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void MetricsAreThoseOfALatinTextFace(bool bold)
    {
        FontFace face = baked.Atlas.GetFace(bold);
        FontMetrics metrics = face.Metrics;
        float size = Defaults.BaseSize;

        Assert.Equal(size, metrics.BaseSize);
        Assert.InRange(metrics.Ascent, 0.6f * size, 1.2f * size);
        Assert.InRange(metrics.Descent, 0.1f * size, 0.5f * size);
        Assert.True(metrics.LineHeight >= metrics.Ascent + metrics.Descent);
        Assert.False(face.Missing.IsEmpty);
        foreach (char c in face.Characters)
        {
            Assert.True(face.TryGetGlyph(c, out Glyph glyph));
            Assert.InRange(glyph.Advance, 0f, 2f * size);
            if (char.IsWhiteSpace(c))
            {
                Assert.True(glyph.IsEmpty, $"U+{(int)c:X4} should draw nothing");
                Assert.True(glyph.Advance > 0f, $"U+{(int)c:X4} should move the pen");
                continue;
            }

            // Whether a typeface gives control characters and the soft hyphen any ink is left
            // open; only their advance has been checked by this point.
            if (char.IsControl(c) || c == '\u00AD')
            {
                continue;
            }

            Assert.False(glyph.IsEmpty, $"'{c}' should draw");
            // The box includes padding on all four sides, so a glyph with ink must exceed twice
            // the padding in both directions.
            Assert.True(glyph.Width > 2 * Defaults.Padding && glyph.Height > 2 * Defaults.Padding, $"'{c}' lost its padding");
            Assert.InRange(glyph.OffsetY + glyph.Height, -metrics.Ascent, 1.5f * size);
        }

        Assert.True(Advance(face, '\u202F') < Advance(face, '\u00A0'), "the narrow no-break space should be narrower");
        Assert.True(Advance(face, 'W') > Advance(face, 'i'));
    }

    [Fact]
    public void BoldIsWiderThanRegular()
    {
        Assert.True(Advance(baked.Atlas.Bold, 'W') > Advance(baked.Atlas.Regular, 'W'));
    }

    [Fact]
    public void GlyphBoxesArePackedInsideTheAtlasWithoutOverlapping()
    {
        FontAtlas atlas = baked.Atlas;
        // A set, so characters that share one glyph box count once and aren't reported as
        // overlapping themselves.
        var boxes = new HashSet<(int X, int Y, int W, int H)>();
        foreach (FontFace face in new[] { atlas.Regular, atlas.Bold })
        {
            boxes.Add(Box(face.Missing));
            foreach (char c in face.Characters)
            {
                face.TryGetGlyph(c, out Glyph glyph);
                if (glyph.IsEmpty)
                {
                    continue;
                }

                boxes.Add(Box(glyph));
                // U0 is the left edge and V1 the bottom edge, both as fractions of the atlas size.
                Assert.Equal((float)glyph.AtlasX / atlas.Width, glyph.U0);
                Assert.Equal((float)(glyph.AtlasY + glyph.Height) / atlas.Height, glyph.V1);
            }
        }

        var list = boxes.ToList();
        foreach ((int x, int y, int w, int h) in list)
        {
            Assert.True(x >= 0 && y >= 0 && x + w <= atlas.Width && y + h <= atlas.Height);
        }

        for (int i = 0; i < list.Count; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                // Touching counts: the gutter between boxes is what keeps sampling from bleeding.
                (int ax, int ay, int aw, int ah) = list[i];
                (int bx, int by, int bw, int bh) = list[j];
                // One free direction is enough. A box at x 0 with width 10 is clear of another
                // that starts at 10 + Gutter or beyond, whatever their rows.
                bool apart = ax + aw + GlyphPacker.Gutter <= bx || bx + bw + GlyphPacker.Gutter <= ax
                    || ay + ah + GlyphPacker.Gutter <= by || by + bh + GlyphPacker.Gutter <= ay;
                Assert.True(apart, $"boxes {list[i]} and {list[j]} overlap");
            }
        }
    }

    [Theory]
    [MemberData(nameof(StrokeCentres))]
    public void DistanceFieldIsInsideOnStrokesAndOutsideElsewhere(char c, bool centreIsInk)
    {
        FontAtlas atlas = baked.Atlas;
        atlas.Regular.TryGetGlyph(c, out Glyph glyph);

        byte centre = Texel(atlas, glyph, glyph.Width / 2, glyph.Height / 2);
        byte corner = Texel(atlas, glyph, 0, 0);

        // The outline itself encodes as 0.5, which is about 128 of 255, so a larger value means
        // the texel lies inside the ink.
        Assert.Equal(centreIsInk, centre > 128);
        // The corner is a full padding away from the ink's bounds in both directions, where the
        // field has run out; the limit of 16 leaves a little slack.
        Assert.True(corner < 16, $"the padding corner of '{c}' reads {corner}");
    }

    [Fact]
    public void DistanceFieldRisesSteadilyFromThePaddingToTheStroke()
    {
        FontAtlas atlas = baked.Atlas;
        atlas.Regular.TryGetGlyph('l', out Glyph glyph);
        int row = glyph.Height / 2;
        int middle = glyph.Width / 2;

        byte previous = 0;
        // Going right, each texel is nearer to the stem's left edge and then deeper inside it, so
        // the value may level off but not drop. The walk stops at the middle because the field
        // falls again beyond it.
        for (int x = 0; x <= middle; x++)
        {
            byte value = Texel(atlas, glyph, x, row);
            Assert.True(value >= previous, $"the field falls at column {x}");
            previous = value;
        }

        Assert.True(previous > 128 && Texel(atlas, glyph, 0, row) < 16);
    }

    [Fact]
    public void BoldStrokesAreThicker()
    {
        FontAtlas atlas = baked.Atlas;
        atlas.Regular.TryGetGlyph('l', out Glyph regular);
        atlas.Bold.TryGetGlyph('l', out Glyph bold);

        // A texel in the middle of a stem stores its distance to the nearest edge, so the thicker
        // stem has the higher value there.
        Assert.True(Texel(atlas, bold, bold.Width / 2, bold.Height / 2) > Texel(atlas, regular, regular.Width / 2, regular.Height / 2));
    }

    [Fact]
    public void KerningComesFromTheTypefaceInBasePixels()
    {
        using SKFont font = baked.RegularTypeface.ToFont();
        ushort[] pair = font.GetGlyphs("AV");
        int[] adjustments = new int[pair.Length];
        // A typeface without kerning pairs, or with none for AV, makes the expected value 0
        // instead of failing the test.
        bool kerns = baked.RegularTypeface.GetKerningPairAdjustments(pair, adjustments) && adjustments[0] != 0;

        // Adjustments come in the typeface's design units. For instance, -100 units at 1000 units
        // per em and a base size of 50 give -5 pixels.
        float expected = kerns ? adjustments[0] * (float)Defaults.BaseSize / baked.RegularTypeface.UnitsPerEm : 0f;
        Assert.Equal(expected, baked.Atlas.Regular.GetKerning('A', 'V'), 3);
        Assert.Equal(0f, baked.Atlas.Regular.GetKerning('1', '1'));
    }

    [Fact]
    public void RgbaIsWhiteWithTheAtlasAsStraightAlpha()
    {
        FontAtlas atlas = baked.Atlas;
        byte[] rgba = atlas.ToRgba();

        Assert.Equal(atlas.Alpha.Length * 4, rgba.Length);
        // Samples every 997th texel instead of comparing the whole atlas.
        for (int i = 0; i < atlas.Alpha.Length; i += 997)
        {
            Assert.Equal((255, 255, 255, atlas.Alpha[i]), (rgba[4 * i], rgba[(4 * i) + 1], rgba[(4 * i) + 2], rgba[(4 * i) + 3]));
        }
    }

    [Fact]
    public void CoverageModeKeepsPlainInk()
    {
        FontBakeResult result = FontAtlasBaker.Bake(Defaults with { Mode = FontAtlasMode.Coverage });
        FontAtlas atlas = result.Atlas!;
        atlas.Regular.TryGetGlyph('l', out Glyph glyph);

        Assert.Equal(FontAtlasMode.Coverage, atlas.Mode);
        Assert.Equal(0f, atlas.DistanceRange);
        Assert.Equal(255, Texel(atlas, glyph, glyph.Width / 2, glyph.Height / 2));
        // This column lies halfway across the left padding. A distance field would read roughly a
        // quarter of full there, so an exact 0 shows that no field was applied.
        Assert.Equal(0, Texel(atlas, glyph, Defaults.Padding / 2, glyph.Height / 2));
    }

    [Fact]
    public void WithoutAnyUsableTypefaceItReportsNoFont()
    {
        // Neither the family match nor the default yields a typeface, which leaves the baker
        // nothing to fall back on.
        var nothing = new FontTypefaceLookup((_, _) => null, () => null);

        FontBakeResult result = FontAtlasBaker.Bake(Defaults, nothing);

        Assert.False(result.HasFont);
        Assert.Null(result.Atlas);
        // The message has to name the family that was asked for.
        Assert.Contains("sans-serif", result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownFamilyFallsBackToTheDefaultTypeface()
    {
        FontBakeResult result = FontAtlasBaker.Bake(Defaults with { Family = "No Such Family Anywhere" });

        Assert.True(result.HasFont, result.Message);
        Assert.Equal(SKTypeface.Default.FamilyName, result.Atlas!.Regular.FamilyName);
    }

    [Fact]
    public void AFamilyWithoutBoldGetsAThickenedRegular()
    {
        // Refuses any weight above normal, so the baker finds the regular face but no bold one and
        // has to thicken the regular itself.
        var regularOnly = new FontTypefaceLookup(
            (family, style) => style.Weight > (int)SKFontStyleWeight.Normal ? null : SKFontManager.Default.MatchFamily(family, style),
            () => SKTypeface.Default);

        FontAtlas atlas = FontAtlasBaker.Bake(Defaults, regularOnly).Atlas!;
        atlas.Regular.TryGetGlyph('l', out Glyph regular);
        atlas.Bold.TryGetGlyph('l', out Glyph bold);

        Assert.True(atlas.Bold.IsBold);
        Assert.Equal(atlas.Regular.FamilyName, atlas.Bold.FamilyName);
        Assert.True(Texel(atlas, bold, bold.Width / 2, bold.Height / 2) > Texel(atlas, regular, regular.Width / 2, regular.Height / 2));
    }

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void RejectsOptionsThatCannotBake(FontAtlasOptions options)
    {
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => FontAtlasBaker.Bake(options));
    }

    /// <summary>
    /// Gives NaN for a character that wasn't baked. Comparisons with NaN are false, so a test that
    /// compares advances fails instead of passing on a missing glyph.
    /// </summary>
    private static float Advance(FontFace face, char c) => face.TryGetGlyph(c, out Glyph glyph) ? glyph.Advance : float.NaN;

    private static (int X, int Y, int W, int H) Box(Glyph glyph) => (glyph.AtlasX, glyph.AtlasY, glyph.Width, glyph.Height);

    /// <summary>
    /// Reads one texel by its position inside the glyph's padded box, counted from the top left. In
    /// an atlas 512 wide with the box at (10, 3), texel (2, 1) is at index 4 * 512 + 12 = 2060.
    /// </summary>
    private static byte Texel(FontAtlas atlas, Glyph glyph, int x, int y) => atlas.Alpha[((glyph.AtlasY + y) * atlas.Width) + glyph.AtlasX + x];
}
