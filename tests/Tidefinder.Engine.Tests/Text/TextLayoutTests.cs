/*
 * Checks the text layout from measuring to final quads, using a face and sprites with round
 * numbers. A test lays a string out into a GlyphRunBuffer and then reads its size, position, lines
 * or quads. Quads and lines refer back to character positions in the source string, tags included,
 * and Single uses that to find the quad of a given character. Further tests cover wrapping,
 * alignment, reuse of a filled buffer and layout without heap allocation once warm.
 */
using System.Numerics;
using Tidefinder.Engine.UI.Text;
using static Tidefinder.Engine.Tests.Text.TestFaces;

namespace Tidefinder.Engine.Tests.Text;

/// <summary>Layout against <see cref="TestFaces"/>; the expected numbers are worked out from its metrics.</summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// An infinite box gives the text nothing to wrap against, and left and top alignment then
    /// leave the block at the origin.
    /// </summary>
    private static readonly Vector2 Unbounded = new(float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>
    /// Text, font size, expected width and height. A trailing plain space is not counted, so "a b "
    /// is 6 + 3 + 6 = 15, while no-break spaces are: 3 + 6 + 2 = 11. A final newline still opens a
    /// line, which makes "a\n" 20 high.
    /// </summary>
    public static TheoryData<string, float, float, float> Sizes => new()
    {
        { "abc", 10f, 18f, 10f },
        { "abc", 20f, 36f, 20f },
        { "<size=50%>ab</size>c", 20f, 24f, 20f },
        { "<size=200%>a</size>\nb", 10f, 12f, 30f },
        { "a\nbc", 10f, 12f, 20f },
        { "a\n", 10f, 6f, 20f },
        { "a b ", 10f, 15f, 10f },
        { "\u00A0a\u202F", 10f, 11f, 10f },
        { "AV", 10f, 10f, 10f },
        { "<b>ab</b>c", 10f, 20f, 10f },
        { "é", 10f, MissingAdvance, 10f },
        { "<voffset=5>a</voffset>", 10f, 6f, 10f },
        { "<sprite=coin>", 10f, 10f, 10f },
        { "<sprite=coin index=1>a", 10f, 26f, 10f },
        { "<size=50%><sprite=\"coin\" index=1></size>", 20f, 20f, 10f },
        { "<sprite=gem>a", 10f, 6f, 10f },
    };

    // Glyph quads as (x, y, width, height), y down from the box's top; baseline 8 at size 10.
    public static TheoryData<string, float, int, float, float, float, float> GlyphPlacements => new()
    {
        { "a", 10f, 0, -1f, -1f, 8f, 12f },
        { "a", 20f, 0, -2f, -2f, 16f, 24f },
        { "ab", 10f, 1, 5f, -1f, 8f, 12f },
        { "AV", 10f, 1, 3f, -1f, 8f, 12f },
        { "a\nb", 10f, 2, -1f, 9f, 8f, 12f },
        { "<voffset=5>a", 10f, 11, -1f, -6f, 8f, 12f },
        { "<voffset=0.5em>a", 10f, 15, -1f, -6f, 8f, 12f },
        { "<voffset=-3>a", 10f, 12, -1f, 2f, 8f, 12f },
        { "<size=50%><voffset=0.5em>a", 10f, 25, -0.5f, -3f, 4f, 6f },
        { "x<size=200%>a", 10f, 12, 4f, -2f, 16f, 24f },
        { "x<size=200%>a", 10f, 0, -1f, 7f, 8f, 12f },
    };

    /// <summary>
    /// The offsets are the free space of the box, halved for centre and middle: (100 - 12) / 2 = 44
    /// and (50 - 10) / 2 = 20.
    /// </summary>
    public static TheoryData<TextAlign, TextVerticalAlign, float, float> Alignments => new()
    {
        { TextAlign.Left, TextVerticalAlign.Top, 0f, 0f },
        { TextAlign.Center, TextVerticalAlign.Middle, 44f, 20f },
        { TextAlign.Right, TextVerticalAlign.Bottom, 88f, 40f },
        { TextAlign.Right, TextVerticalAlign.Top, 88f, 0f },
    };

    /// <summary>
    /// Text, box width, word wrap, expected lines. "aa bb" is 12 + 3 + 12 = 27 and fits in 30, but
    /// another word would make 42. A word too long for the box is split between letters: three take
    /// 18 of 20, a fourth would need 24. No-break and thin spaces offer no break, so the words they
    /// join move down together.
    /// </summary>
    public static TheoryData<string, float, bool, string> Wraps => new()
    {
        { "aa bb cc", 30f, true, "aa bb|cc" },
        { "aa bb cc", 20f, true, "aa|bb|cc" },
        { "aa bb cc", 100f, true, "aa bb cc" },
        { "aa bb cc", 20f, false, "aa bb cc" },
        { "abcdefgh", 20f, true, "abc|def|gh" },
        { "aa bb\u00A0cc", 30f, true, "aa|bb\u00A0cc" },
        { "aa bb\u2009cc", 30f, true, "aa|bb\u2009cc" },
        { "aa   bb", 14f, true, "aa|bb" },
        { "aa\nbb cc", 30f, true, "aa|bb cc" },
        { "<size=200%>aa</size> bb", 30f, true, "<size=200%>aa</size>|bb" },
        { "<sprite=coin index=1>a b", 28f, true, "<sprite=coin index=1>a|b" },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void MeasuresTheBlock(string text, float fontSize, float width, float height)
    {
        var output = new GlyphRunBuffer();
        TextLayout layout = Layout();
        layout.Layout(text, new TextStyle(fontSize), Unbounded, output);

        Assert.Equal(new Vector2(width, height), output.Size);
        // Measuring without a width limit must agree with a layout into an unbounded box.
        Assert.Equal(output.Size, layout.Measure(text, new TextStyle(fontSize)));
    }

    /// <summary>
    /// A quad's top is the line's baseline, less the raise, plus the scaled box top. For 0.5em at
    /// 50% of size 10 that is 4 - 2.5 - 4.5 = -3; the raise does not move the baseline. In
    /// "x&lt;size=200%&gt;a" the larger letter puts the shared baseline at 16, so the small x
    /// starts at 16 - 9 = 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(GlyphPlacements))]
    public void PlacesGlyphQuads(string text, float fontSize, int sourceIndex, float x, float y, float width, float height)
    {
        var output = new GlyphRunBuffer();
        Layout().Layout(text, new TextStyle(fontSize), Unbounded, output);

        TextQuad quad = Single(output, sourceIndex);
        Assert.Equal(TextQuadKind.Glyph, quad.Kind);
        Assert.Equal((x, y, width, height), (quad.X, quad.Y, quad.Width, quad.Height));
        // The test face derives U0 from the character code, so this proves that the right glyph is
        // shown and not just a box of the right size.
        Assert.Equal(text[sourceIndex] / 1000f, quad.U0);
    }

    [Fact]
    public void InlineSpriteIsAsTallAsTheFontAndAdvancesByItsWidth()
    {
        // Middle of the band: (8 - 2) / 2 = 3 above the baseline at 8, so a 10-tall sprite spans 0..10.
        var output = new GlyphRunBuffer();
        Layout().Layout("<sprite=coin index=1>a", new TextStyle(10f), Unbounded, output);

        TextQuad sprite = output.Quads[0];
        Assert.Equal(TextQuadKind.Sprite, sprite.Kind);
        Assert.Equal(TestSprites.WideCoinHandle, sprite.SpriteHandle);
        Assert.Equal((0f, 0f, 20f, 10f), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        // The tag fills characters 0 to 20, so the letter is character 21; its pen stands at 20,
        // right after the sprite.
        Assert.Equal(20f + BoxLeft, Single(output, 21).X);
    }

    [Fact]
    public void CoinPrefixOfTheEarningsLabelIsShrunkAndRaised()
    {
        // At 40 the coin is 75 % = 30 tall, centred 9 above its baseline and raised by 15; the digits
        // (32 above the baseline) set the line, so the baseline is at 32.
        const string Text = "<size=75%><voffset=15><sprite=\"coin\" index=0></voffset></size>12";
        var output = new GlyphRunBuffer();
        Layout().Layout(Text, new TextStyle(40f), Unbounded, output);

        TextQuad coin = output.Quads[0];
        Assert.Equal((TextQuadKind.Sprite, TestSprites.CoinHandle), (coin.Kind, coin.SpriteHandle));
        // The coin's top is 24 above its own baseline and raised by 15 more, so it lands at -7,
        // above the block's top edge.
        Assert.Equal((0f, 32f - 15f - 24f, 30f, 30f), (coin.X, coin.Y, coin.Width, coin.Height));
        Assert.Equal(30f + (BoxLeft * 4f), Single(output, Text.Length - 2).X);
        // Two digits advance 24 each at size 40. The height stays 40 although the raised coin
        // sticks out above it.
        Assert.Equal(new Vector2(30f + 48f, 40f), output.Size);
    }

    [Fact]
    public void MissingSpriteTakesNoRoomAndIsCounted()
    {
        var output = new GlyphRunBuffer();
        Layout().Layout("<sprite=gem><sprite index=0>a", new TextStyle(10f), Unbounded, output);

        // Only "gem" is unknown. The second tag names no set and resolves to the default set's
        // sprite, which as the first quad shows that the missing one left no quad behind.
        Assert.Equal(1, output.MissingSprites);
        Assert.Equal(TestSprites.DefaultHandle, output.Quads[0].SpriteHandle);
        Assert.Equal(10f + BoxLeft, output.Quads[1].X);
    }

    [Fact]
    public void UnknownTagsAreDrawnCharacterByCharacter()
    {
        const string Text = "<i>a";
        var output = new GlyphRunBuffer();
        Layout().Layout(Text, new TextStyle(10f), Unbounded, output);

        Assert.Equal(Text.Length, output.Quads.Length);
        // The angle brackets are not in the face and draw the missing glyph at 5 each; i and a
        // advance 6 each, 22 in total.
        Assert.Equal((2 * MissingAdvance) + (2 * Advance), output.Size.X);
    }

    [Theory]
    [MemberData(nameof(Alignments))]
    public void AlignsTheBlockInTheBox(TextAlign align, TextVerticalAlign verticalAlign, float x, float y)
    {
        // "ab" is 12 × 10 in a 100 × 50 box.
        var output = new GlyphRunBuffer();
        var style = new TextStyle(10f) { Align = align, VerticalAlign = verticalAlign };
        Layout().Layout("ab", style, new Vector2(100f, 50f), output);

        Assert.Equal(new Vector2(x, y), output.Position);
        Assert.Equal((x + BoxLeft, y + Ascent + BoxTop), (output.Quads[0].X, output.Quads[0].Y));
    }

    /// <summary>
    /// The lines are 6 and 18 wide. In a box of 100 they start at (100 - 6) / 2 = 47 and (100 - 18)
    /// / 2 = 41. An infinite box has no middle, so they are centred within the widest line instead:
    /// (18 - 6) / 2 = 6 and 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 47f, 41f)]
    [InlineData(float.PositiveInfinity, 6f, 0f)]
    public void CentresEachLineOnItsOwn(float boxWidth, float firstX, float secondX)
    {
        var output = new GlyphRunBuffer();
        Layout().Layout("a\nabc", new TextStyle(10f) { Align = TextAlign.Center }, new Vector2(boxWidth, 50f), output);

        Assert.Equal((firstX, secondX), (output.Lines[0].X, output.Lines[1].X));
        Assert.Equal(secondX + BoxLeft, output.Quads[output.Lines[1].FirstQuad].X);
    }

    [Theory]
    [MemberData(nameof(Wraps))]
    public void WrapsAtSpacesThatFit(string text, float width, bool wrap, string expectedLines)
    {
        var output = new GlyphRunBuffer();
        Layout().Layout(text, new TextStyle(10f) { WordWrap = wrap }, new Vector2(width, 100f), output);

        var lines = new List<string>();
        foreach (TextLine line in output.Lines)
        {
            // SourceStart and SourceEnd span source characters, so tags stay in the expected text.
            // Only plain spaces and newlines are trimmed, which keeps no-break spaces visible in
            // the comparison.
            lines.Add(text[line.SourceStart..line.SourceEnd].TrimEnd(' ', '\n'));
            if (wrap)
            {
                // Without wrapping a line may overrun the box: "aa bb cc" is 42 wide in 20.
                Assert.True(line.Width <= width, $"a line is {line.Width} wide in a box of {width}");
            }

            // Carried-over words start again at the line's left edge.
            TextQuad first = output.Quads[line.FirstQuad];
            // A glyph's box starts left of the pen in proportion to its size, by 2 at size 20,
            // whereas a sprite starts at the pen itself.
            Assert.Equal(line.X + (first.Kind == TextQuadKind.Sprite ? 0f : BoxLeft * first.FontSize / BaseSize), first.X);
        }

        Assert.Equal(expectedLines, string.Join("|", lines));
    }

    [Fact]
    public void WrappedLinesStackByTheirOwnHeights()
    {
        var output = new GlyphRunBuffer();
        Layout().Layout("<size=200%>aa</size> bb", new TextStyle(10f) { WordWrap = true }, new Vector2(30f, 100f), output);

        // The first line is 20 high with its baseline at 16; the second starts at 20 and adds its
        // own ascent of 8.
        Assert.Equal((16f, 28f), (output.Lines[0].Baseline, output.Lines[1].Baseline));
        Assert.Equal(new Vector2(24f, 30f), output.Size);
        Assert.Equal(new Vector2(24f, 30f), Layout().Measure("<size=200%>aa</size> bb", new TextStyle(10f) { WordWrap = true }, 30f));
    }

    [Theory]
    [InlineData("", 10f)]
    [InlineData("abc", 0f)]
    [InlineData("abc", float.NaN)]
    public void NothingToLayOutGivesAnEmptyBlock(string text, float fontSize)
    {
        var output = new GlyphRunBuffer();
        TextLayout layout = Layout();
        // Fills the buffer first, so the zero counts below prove that an empty result clears
        // earlier content.
        layout.Layout("stale", new TextStyle(10f), Unbounded, output);
        layout.Layout(text, new TextStyle(fontSize), Unbounded, output);

        Assert.Equal(0, output.Quads.Length);
        Assert.Equal(0, output.Lines.Length);
        Assert.Equal(Vector2.Zero, output.Size);
    }

    [Fact]
    public void WarmLayoutOfAPerFrameCounterAllocatesNothing()
    {
        const string Format = "<size=75%><voffset=15><sprite=\"coin\" index=0></voffset></size>{0:n0}";
        var numbers = new NumberText();
        var output = new GlyphRunBuffer();
        TextLayout layout = Layout();
        var style = new TextStyle(40f) { Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle, WordWrap = true };
        var box = new Vector2(60f, 100f);
        // The first layout takes the one-time allocations, such as buffer growth, before counting
        // starts.
        layout.Layout(numbers.Format(Format, 1_234_567, System.Globalization.CultureInfo.InvariantCulture), style, box, output);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The number changes on each pass, as a live counter would, so formatting and layout
            // both run on new text; its length stays the same throughout.
            layout.Layout(numbers.Format(Format, 1_234_567 - i, System.Globalization.CultureInfo.InvariantCulture), style, box, output);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards the test itself: the digits are 24 wide each in a box of 60, and the measurement
        // should include the wrapping path.
        Assert.True(output.Lines.Length > 1);
    }

    /// <summary>
    /// Tags and line breaks produce no glyphs, so a character's position in the text is not its
    /// quad's index. Throwing makes a wrong index in a test case fail with a clear message.
    /// </summary>
    private static TextQuad Single(GlyphRunBuffer output, int sourceIndex)
    {
        foreach (TextQuad quad in output.Quads)
        {
            if (quad.SourceIndex == sourceIndex)
            {
                return quad;
            }
        }

        throw new InvalidOperationException($"No quad comes from character {sourceIndex}.");
    }
}
