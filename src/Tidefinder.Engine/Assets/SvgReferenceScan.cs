using System.Xml;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// Finds what in an SVG would reach past the file itself. The rasteriser follows an image's or a
/// <c>&lt;use&gt;</c>'s address wherever it points, a web address or a local file alike, and waits for
/// the answer while the first frame is held; so a sprite may point only into itself (<c>#id</c>,
/// <c>url(#id)</c>) and nothing else. Anything else is refused before the rasteriser sees the text.
/// </summary>
/// <remarks>
/// Strict by design: a document type declaration (which can pull in outside entities), a processing
/// instruction (a style sheet), an <c>href</c> or <c>src</c> not starting with <c>#</c>, a
/// <c>url(…)</c> not starting with <c>#</c>, a CSS <c>@import</c> and any backslash (a CSS escape could
/// spell the others), in any attribute or any text.
/// Even an embedded <c>data:</c> picture is refused: the art is vector, and a blob is not reviewable.
/// </remarks>
internal static class SvgReferenceScan
{
    private const int ShownCharacters = 60;

    /// <summary>The first outside reference of <paramref name="text"/>, described for a message; null when there is none.</summary>
    /// <exception cref="XmlException">The text is not well-formed XML.</exception>
    public static string? FindOutsideReference(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Contains("<!DOCTYPE", StringComparison.Ordinal))
        {
            return "a <!DOCTYPE> declaration";
        }

        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        while (reader.Read())
        {
            string? found = reader.NodeType switch
            {
                XmlNodeType.Element => InAttributes(reader),
                XmlNodeType.ProcessingInstruction => $"the processing instruction <?{Shorten(reader.Name)}?>",
                XmlNodeType.Text or XmlNodeType.CDATA => InStyleText(reader.Value),
                _ => null,
            };
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static string? InAttributes(XmlReader reader)
    {
        string element = reader.Name;
        if (!reader.MoveToFirstAttribute())
        {
            return null;
        }

        do
        {
            string value = reader.Value;
            bool isAddress = reader.LocalName is "href" or "src";
            if ((isAddress && !value.TrimStart().StartsWith('#')) || InStyleText(value) is not null)
            {
                return $"<{element} {reader.Name}=\"{Shorten(value)}\">";
            }
        }
        while (reader.MoveToNextAttribute());

        reader.MoveToElement();
        return null;
    }

    /// <summary>A <c>url(…)</c> that leaves the file, or an <c>@import</c>, in CSS or a presentation attribute.</summary>
    private static string? InStyleText(string value)
    {
        // A CSS escape could spell either so that no plain search finds it; the art has no use for one.
        if (value.Contains("@import", StringComparison.OrdinalIgnoreCase) || value.Contains('\\'))
        {
            return $"\"{Shorten(value)}\"";
        }

        int at = 0;
        while ((at = value.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += "url(".Length;
            int target = at;
            while (target < value.Length && (char.IsWhiteSpace(value[target]) || value[target] is '"' or '\''))
            {
                target++;
            }

            if (target >= value.Length || value[target] != '#')
            {
                return $"\"{Shorten(value[Math.Max(0, at - "url(".Length)..])}\"";
            }
        }

        return null;
    }

    private static string Shorten(string value)
    {
        string trimmed = value.Trim();
        return trimmed.Length <= ShownCharacters ? trimmed : string.Concat(trimmed.AsSpan(0, ShownCharacters), "…");
    }
}
