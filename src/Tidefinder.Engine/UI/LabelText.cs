using System.Globalization;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.UI;

/// <summary>
/// The characters a label shows: either a string it was given, or a number it formatted into its own
/// buffer. Each setter says whether the characters changed, so a counter set to the value it already
/// shows costs no layout. A number becomes a string only when someone reads it as one, and that string
/// is kept until the characters change again.
/// </summary>
internal sealed class LabelText
{
    private const int InitialCapacity = 32;

    private readonly NumberText numbers = new();
    private char[] chars = new char[InitialCapacity];
    private char[] scratch = new char[InitialCapacity];
    private int length;

    // Exactly one of the two holds the characters: the string a caller gave, or the buffer (source null).
    private string? source = string.Empty;
    private string? bufferAsString;

    public ReadOnlySpan<char> Span => source is not null ? source.AsSpan() : chars.AsSpan(0, length);

    public bool SetString(string value)
    {
        bool changed = !Span.SequenceEqual(value);
        source = value;
        return changed;
    }

    /// <summary>
    /// Formats <paramref name="value"/> in the current culture: "N0" when <paramref name="format"/> is null,
    /// a composite format when it holds a brace ("&lt;sprite=coin&gt;{0:n0}"), otherwise a standard or
    /// custom number format ("N0", "0.00").
    /// </summary>
    /// <exception cref="FormatException">The format is not one a number can be written with.</exception>
    public bool SetNumber(int value, string? format)
    {
        if (format is null)
        {
            return Commit(numbers.Format(value));
        }

        if (format.Contains('{', StringComparison.Ordinal) || format.Contains('}', StringComparison.Ordinal))
        {
            return Commit(numbers.Format(format, value));
        }

        int written;
        while (!value.TryFormat(scratch, out written, format, CultureInfo.CurrentCulture))
        {
            scratch = new char[scratch.Length * 2];
        }

        return Commit(scratch.AsSpan(0, written));
    }

    public override string ToString() => source ?? (bufferAsString ??= new string(chars, 0, length));

    private bool Commit(ReadOnlySpan<char> formatted)
    {
        if (source is null && chars.AsSpan(0, length).SequenceEqual(formatted))
        {
            return false;
        }

        // Going from a string to the same characters in the buffer changes nothing on screen, and the
        // string can stand for the buffer until the next change.
        string? previous = source;
        bool changed = !Span.SequenceEqual(formatted);
        if (formatted.Length > chars.Length)
        {
            chars = new char[Math.Max(formatted.Length, chars.Length * 2)];
        }

        formatted.CopyTo(chars);
        length = formatted.Length;
        source = null;
        bufferAsString = changed ? null : previous;
        return changed;
    }
}
