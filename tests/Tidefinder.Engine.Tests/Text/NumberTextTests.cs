/*
 * Checks that NumberText writes integers as a culture prints them, either alone or inside a
 * composite format. The theories compare its output with fixed strings, and other tests cover the
 * default culture, malformed formats and long output. One test ties it to the font atlas by
 * requiring every printed character to be in the baked charset, and the last measures that
 * repeated calls on one instance allocate nothing.
 */
using System.Globalization;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.Tests.Text;

public sealed class NumberTextTests
{
    /// <summary>
    /// The escapes are the narrow no-break space (U+202F) and the right single quote (U+2019).
    /// int.MinValue is included because its magnitude, 2,147,483,648, doesn't fit in an int, so
    /// simply negating it would overflow.
    /// </summary>
    public static TheoryData<string, int, string> Numbers => new()
    {
        { "en-US", 1_234_567, "1,234,567" },
        { "de-DE", 1_234_567, "1.234.567" },
        { "fr-FR", 1_234_567, "1\u202F234\u202F567" },
        { "de-CH", 1_234_567, "1\u2019234\u2019567" },
        { "en-US", 0, "0" },
        { "en-US", 999, "999" },
        { "en-US", -1_234, "-1,234" },
        { "en-US", int.MaxValue, "2,147,483,647" },
        { "en-US", int.MinValue, "-2,147,483,648" },
    };

    /// <summary>
    /// Text around the placeholder passes through unchanged, including the 0 inside a tag. Doubled
    /// braces stand for one literal brace, so {{{0:N0}}} with 5 gives {5}. Without a format, as in
    /// x{0}, no separators appear.
    /// </summary>
    public static TheoryData<string, int, string> Composites => new()
    {
        { "<sprite=\"coin\" index=0>{0:n0}", 1_234_567, "<sprite=\"coin\" index=0>1,234,567" },
        { "<size=55%><voffset=0.25em>$</voffset></size>{0:N0}", 25_000, "<size=55%><voffset=0.25em>$</voffset></size>25,000" },
        { "{0:N0}s", 42, "42s" },
        { "x{0}", 1_234, "x1234" },
        { "{{{0:N0}}}", 5, "{5}" },
        { "{0:N0} and {0:D5}", 7, "7 and 00007" },
        { "no number", 7, "no number" },
    };

    // Cultures whose grouping or minus sign differ from English; every character they print must be in the atlas.
    public static TheoryData<string> Cultures => new()
    {
        "en-US", "de-DE", "de-CH", "fr-FR", "fr-CA", "ru-RU", "sv-SE", "nb-NO", "pl-PL", "es-ES", "pt-BR", "hi-IN", "ja-JP",
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void FormatsWithTheCulturesGroupSeparator(string culture, int value, string expected)
    {
        Assert.Equal(expected, new NumberText().Format(value, CultureInfo.GetCultureInfo(culture)).ToString());
    }

    [Theory]
    [MemberData(nameof(Composites))]
    public void FillsCompositeFormats(string format, int value, string expected)
    {
        Assert.Equal(expected, new NumberText().Format(format, value, CultureInfo.GetCultureInfo("en-US")).ToString());
    }

    [Fact]
    public void UsesTheCurrentCultureByDefault()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var numbers = new NumberText();

            Assert.Equal("1.234.567", numbers.Format(1_234_567).ToString());
            Assert.Equal("x1.234", numbers.Format("x{0:n0}", 1_234).ToString());
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests don't run under the
            // German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// There is only argument 0, so index 1 is refused, as are an unclosed brace and a name in
    /// place of an index.
    /// </summary>
    [Theory]
    [InlineData("{1}")]
    [InlineData("{0")]
    [InlineData("a {x:N0}")]
    public void RejectsFormatsItCannotFill(string format)
    {
        Assert.Throws<FormatException>(() => new NumberText().Format(format, 1).ToString());
    }

    [Fact]
    public void GrowsForLongFormats()
    {
        string prefix = new('p', 200);

        // The whole result is 205 characters long and must come out uncut.
        Assert.Equal(prefix + "1,000", new NumberText().Format(prefix + "{0:N0}", 1_000, CultureInfo.GetCultureInfo("en-US")).ToString());
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void EveryCharacterANumberPrintsIsInTheAtlasCharset(string culture)
    {
        // A negative number of seven digits brings out both the minus sign and the group
        // separators.
        string printed = new NumberText().Format(-1_234_567, CultureInfo.GetCultureInfo(culture)).ToString();

        Assert.All(printed, c => Assert.Contains(c, FontCharset.Default));
    }

    [Fact]
    public void WarmFormattingAllocatesNothing()
    {
        var numbers = new NumberText();
        CultureInfo french = CultureInfo.GetCultureInfo("fr-FR");
        // Runs both overloads once before the counter is read, so that one-time set-up isn't
        // measured.
        numbers.Format(1, french);
        numbers.Format("<sprite=coin>{0:n0}", 1, french);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = 0;
        for (int i = 0; i < 1_000; i++)
        {
            length += numbers.Format(i * 7_919, french).Length;
            length += numbers.Format("<sprite=coin>{0:n0}", i, french).Length;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Uses the summed lengths, which also shows that the loop produced text.
        Assert.True(length > 0);
    }
}
