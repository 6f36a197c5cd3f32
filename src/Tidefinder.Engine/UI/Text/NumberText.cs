using System.Globalization;

namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// Formats counters into a reused character buffer, for labels that change every frame: the result is a
/// span over the buffer, valid until the next call. Numbers use "N0" (group separators, no decimals) in
/// the current culture unless told otherwise, so a German player reads 1.234.567 and a French one reads
/// 1 234 567 with a narrow no-break space, and neither costs a string.
/// </summary>
public sealed class NumberText
{
    public const string DefaultFormat = "N0";

    private const int InitialCapacity = 64;

    private char[] buffer = new char[InitialCapacity];

    /// <summary>The value formatted "N0" in the current culture.</summary>
    public ReadOnlySpan<char> Format(int value) => Format(value, CultureInfo.CurrentCulture);

    public ReadOnlySpan<char> Format(int value, IFormatProvider? provider)
    {
        int written = WriteNumber(0, value, DefaultFormat, provider);
        return buffer.AsSpan(0, written);
    }

    /// <summary>
    /// A composite format with one argument, as the game's label constants are written
    /// ("&lt;sprite=coin&gt;{0:n0}", "{0:N0}s"): every {0} or {0:format} becomes the value, "{{" and "}}"
    /// are literal braces, and the rest is copied as it stands.
    /// </summary>
    public ReadOnlySpan<char> Format(ReadOnlySpan<char> compositeFormat, int value, IFormatProvider? provider = null)
    {
        provider ??= CultureInfo.CurrentCulture;
        int length = 0;
        int i = 0;
        while (i < compositeFormat.Length)
        {
            char c = compositeFormat[i];
            if ((c == '{' || c == '}') && i + 1 < compositeFormat.Length && compositeFormat[i + 1] == c)
            {
                length = Append(length, c);
                i += 2;
                continue;
            }

            if (c != '{')
            {
                length = Append(length, c);
                i++;
                continue;
            }

            int close = compositeFormat[i..].IndexOf('}');
            if (close < 0)
            {
                throw new FormatException("A '{' in the format is never closed.");
            }

            ReadOnlySpan<char> hole = compositeFormat.Slice(i + 1, close - 1);
            int colon = hole.IndexOf(':');
            ReadOnlySpan<char> argument = colon < 0 ? hole : hole[..colon];
            if (!argument.Trim().SequenceEqual("0"))
            {
                throw new FormatException("Only argument {0} can be formatted here.");
            }

            length = WriteNumber(length, value, colon < 0 ? [] : hole[(colon + 1)..], provider);
            i += close + 1;
        }

        return buffer.AsSpan(0, length);
    }

    private int Append(int length, char c)
    {
        Reserve(length + 1);
        buffer[length] = c;
        return length + 1;
    }

    private int WriteNumber(int length, int value, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        int written;
        while (!value.TryFormat(buffer.AsSpan(length), out written, format, provider))
        {
            Reserve(buffer.Length * 2);
        }

        return length + written;
    }

    private void Reserve(int capacity)
    {
        if (capacity > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(capacity, buffer.Length * 2));
        }
    }
}
