namespace Tidefinder.Engine.Assets;

/// <summary>
/// The characters the glyph atlas bakes. Every text the game shows is English, but numbers are
/// printed with the player's culture, so the spaces and marks that cultures use to group digits
/// (no-break, narrow no-break and thin spaces, the apostrophe-like U+2019, the minus sign) have to be
/// there too, or a French or Swiss player would see boxes inside every price.
/// </summary>
public static class FontCharset
{
    private const char FirstPrintableAscii = ' ';
    private const char LastPrintableAscii = '~';
    private const char FirstLatin1 = '\u00A0';
    private const char LastLatin1 = '\u00FF';

    private const string Extras =
        "\u2002\u2003\u2007\u2008\u2009\u200A\u202F" + // en/em, figure, punctuation, thin, hair, narrow no-break spaces
        "\u2010\u2011\u2013\u2014\u2212" + // hyphens, dashes and the true minus sign
        "\u2018\u2019\u201A\u201C\u201D\u201E\u2039\u203A" + // quotes (U+2019 also groups digits in Swiss cultures)
        "\u2022\u2026\u2030\u2032\u2033" + // bullet, ellipsis, per mille, primes
        "\u20AC\u2122\u2190\u2191\u2192\u2193\u2713\u2715\u2605\u2665"; // euro, trade mark, arrows, check, cross, star, heart

    /// <summary>Printable ASCII, Latin-1, and the extras above, each once, in code order.</summary>
    public static string Default { get; } = Build();

    /// <summary>
    /// Spaces a line may wrap after. The no-break family and the thin space are left out on purpose:
    /// those are the ones cultures put between groups of digits, and a price must never be split over
    /// two lines.
    /// </summary>
    public static bool IsBreakingSpace(char c) =>
        c is ' ' or '\t' or '\u2002' or '\u2003' or '\u2008' or '\u200A' or '\u200B' or '\u3000';

    private static string Build()
    {
        var characters = new SortedSet<char>(Extras);
        for (char c = FirstPrintableAscii; c <= LastPrintableAscii; c++)
        {
            characters.Add(c);
        }

        for (char c = FirstLatin1; c <= LastLatin1; c++)
        {
            characters.Add(c);
        }

        return new string([.. characters]);
    }
}
