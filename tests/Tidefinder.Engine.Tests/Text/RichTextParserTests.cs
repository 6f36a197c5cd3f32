/*
 * Checks how marked-up label text is cut into styled runs. A case gives the parser a string and a
 * base style, then Describe turns the resulting runs into a compact notation that is compared with
 * the expected string. Runs hold positions in the source text rather than copies of it, so the
 * string given to Describe must be the one that was parsed. Separate tests cover a bold base
 * style, reuse of one parser and run list, and parsing without heap allocation once warm.
 */
using System.Globalization;
using System.Text;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.Tests.Text;

public sealed class RichTextParserTests
{
    // Runs are written as text@size, ^offset when raised or lowered, * when bold; a sprite as
    // [set#index]. The label's size is 100 so percentages read directly.
    public static TheoryData<string, string> Cases => new()
    {
        { "plain", "plain@100" },
        { "", "" },

        // The game's own formats.
        { "<size=75%><voffset=15><sprite=\"coin\" index=0></voffset></size>1,234", "[coin#0]@75^15 | 1,234@100" },
        { "<size=55%><voffset=0.25em>$</voffset></size>9", "$@55^13.75 | 9@100" },
        { "<size=60%><voffset=6>$</voffset></size>5", "$@60^6 | 5@100" },
        { "<sprite=\"coin\" index=0>12", "[coin#0]@100 | 12@100" },

        // Sprite spellings.
        { "<sprite=coin>", "[coin#0]@100" },
        { "<sprite name=\"gem\" index=2>", "[gem#2]@100" },
        { "<SPRITE=\"coin\" INDEX=1>", "[coin#1]@100" },
        { "<sprite=3>", "[#3]@100" },
        { "<sprite=coin index=1 tint=1>", "[coin#1]@100" },
        { "<sprite=\"coin\" index=x>", "<sprite=\"coin\" index=x>@100" },
        { "<sprite=\"coin index=0>", "<sprite=\"coin index=0>@100" },

        // Sizes and offsets, and how they nest.
        { "<size=1.5em>a", "a@150" },
        { "<size=40>a", "a@40" },
        { "<size=\"50%\">a", "a@50" },
        { "<size=50%><voffset=1em>a", "a@50^50" },
        { "<voffset=-3>a", "a@100^-3" },
        { "<size=50%>a<size=200%>b</size>c</size>d", "a@50 | b@200 | c@50 | d@100" },
        { "<voffset=10>a<voffset=-4>b</voffset>c</voffset>d", "a@100^10 | b@100^-4 | c@100^10 | d@100" },
        { "<b>a<b>b</b>c</b>d", "a@100* | b@100* | c@100* | d@100" },
        { "<size=50%><b>a</size>b", "a@50* | b@100*" },

        // Not tags: shown as written.
        { "<color=red>x</color>", "<color=red>x</color>@100" },
        { "<size=50%x", "<size=50%x@100" },
        { "a<size=5<b>c", "a<size=5@100 | c@100*" },
        { "<size=abc>x", "<size=abc>x@100" },
        { "<size=-5%>x", "<size=-5%>x@100" },
        { "<size=+5>x", "<size=+5>x@100" },
        { "<voffset=>x", "<voffset=>x@100" },
        { "<voffset=1.5.5>x", "<voffset=1.5.5>x@100" },
        { "<b >x", "<b >x@100" },
        { "a<>b</>c<", "a<>b</>c<@100" },
        { "1 < 2 > 0", "1 < 2 > 0@100" },

        // Closers with nothing open are dropped.
        { "a</size>b</voffset>c</b>d", "a@100 | b@100 | c@100 | d@100" },
    };

    /// <summary>
    /// Percentages are taken from the base size, not the enclosing tag: 200% inside 50% gives 200,
    /// not 100. An em offset follows the size in force, so 0.25em under 55% is 0.25 × 55 = 13.75.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ParsesTagsIntoStyledRuns(string text, string expected)
    {
        var runs = new RichTextRunList();
        new RichTextParser().Parse(text, new TextStyle(100f), runs);

        Assert.Equal(expected, Describe(text, runs));
    }

    [Fact]
    public void BoldStyleMakesEveryRunBold()
    {
        // There is no b tag here, so the star on both runs can come only from the style; the size
        // change still splits the text, at 50% of 100.
        var runs = new RichTextRunList();
        new RichTextParser().Parse("a<size=50%>b", new TextStyle(100f) { Bold = true }, runs);

        Assert.Equal("a@100* | b@50*", Describe("a<size=50%>b", runs));
    }

    [Fact]
    public void StateDoesNotLeakFromOneParseIntoTheNext()
    {
        var parser = new RichTextParser();
        var runs = new RichTextRunList();
        parser.Parse("<size=50%><voffset=5><b>unclosed", new TextStyle(100f), runs);
        parser.Parse("next", new TextStyle(100f), runs);

        Assert.Equal("next@100", Describe("next", runs));
    }

    [Fact]
    public void WarmParseAllocatesNothing()
    {
        const string Text = "<size=75%><voffset=15><sprite=\"coin\" index=0></voffset></size><b>1,234</b><size=55%><voffset=0.25em>$</voffset></size>";
        var parser = new RichTextParser();
        var runs = new RichTextRunList();
        var style = new TextStyle(64f);
        // The warm-up parse keeps one-time allocations, such as list growth, out of the measured
        // loop.
        parser.Parse(Text, style, runs);

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            parser.Parse(Text, style, runs);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One sprite, the bold number and the dollar sign. After 101 parses a count of three also
        // shows that a parse replaces the list's contents instead of appending.
        Assert.Equal(3, runs.Count);
    }

    private static string Describe(string text, RichTextRunList runs)
    {
        var parts = new List<string>();
        foreach (TextRun run in runs.Runs)
        {
            var part = new StringBuilder();
            // A sprite's set name is cut from the source as well; with no name the slice is empty,
            // which is how <sprite=3> becomes [#3].
            part.Append(run.Kind == TextRunKind.Sprite
                ? $"[{text.Substring(run.NameStart, run.NameLength)}#{run.SpriteIndex}]"
                : text.Substring(run.Start, run.Length));
            // The invariant culture keeps the decimal point the same on any machine, and the
            // format rounds to two places.
            part.Append(CultureInfo.InvariantCulture, $"@{run.FontSize:0.##}");
            if (run.VerticalOffset != 0f)
            {
                part.Append(CultureInfo.InvariantCulture, $"^{run.VerticalOffset:0.##}");
            }

            if (run.Bold)
            {
                part.Append('*');
            }

            parts.Add(part.ToString());
        }

        return string.Join(" | ", parts);
    }
}
