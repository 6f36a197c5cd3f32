using System.Globalization;

namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// Splits rich text into styled runs. The tags:
/// <c>&lt;size=N%&gt;</c> (of the label's font size; also <c>Nem</c> of it, or plain label units),
/// <c>&lt;voffset=N&gt;</c> (label units, raising) or <c>&lt;voffset=Nem&gt;</c> (of the font size in effect),
/// <c>&lt;b&gt;</c>, each closed by its own <c>&lt;/name&gt;</c>, and
/// <c>&lt;sprite="set" index=N&gt;</c> (also <c>&lt;sprite=set&gt;</c>, <c>name=</c> and <c>index=</c> alone).
/// Sizes and offsets nest as stacks: a closer returns to the value before its opener, and sizes do not
/// compound (a percentage is always of the label's size).
/// Anything else is text, shown as written: an unknown tag, a tag whose value does not parse, a
/// <c>&lt;</c> with no <c>&gt;</c> after it. A closer with nothing open is dropped.
/// One parser serves one thread; its stacks are reused, so a warm parse allocates nothing.
/// </summary>
public sealed class RichTextParser
{
    private const int InitialDepth = 4;
    private const float Percent = 100f;

    private float[] sizes = new float[InitialDepth];
    private float[] offsets = new float[InitialDepth];
    private int sizeDepth;
    private int offsetDepth;
    private int boldDepth;

    private enum TagKind
    {
        None,
        OpenSize,
        CloseSize,
        OpenOffset,
        CloseOffset,
        OpenBold,
        CloseBold,
        Sprite,
    }

    public void Parse(ReadOnlySpan<char> text, in TextStyle style, RichTextRunList output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        sizeDepth = 0;
        offsetDepth = 0;
        boldDepth = 0;

        float baseSize = style.FontSize;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }

            int end = FindTagEnd(text, i);
            Tag tag = end < 0 ? default : ReadTag(text, i + 1, end, baseSize, CurrentSize(baseSize));
            if (tag.Kind == TagKind.None)
            {
                i++;
                continue;
            }

            AddText(output, runStart, i, baseSize, style.Bold);
            Apply(tag, output, i, end + 1 - i, baseSize, style.Bold);
            i = end + 1;
            runStart = i;
        }

        AddText(output, runStart, text.Length, baseSize, style.Bold);
    }

    // The '>' closing the tag opened at start, or -1 when another '<' or the end comes first: the text
    // between can then never be a tag, and the later '<' still gets its own chance.
    private static int FindTagEnd(ReadOnlySpan<char> text, int start)
    {
        for (int i = start + 1; i < text.Length; i++)
        {
            if (text[i] == '>')
            {
                return i;
            }

            if (text[i] == '<')
            {
                return -1;
            }
        }

        return -1;
    }

    private static Tag ReadTag(ReadOnlySpan<char> text, int bodyStart, int bodyEnd, float baseSize, float currentSize)
    {
        ReadOnlySpan<char> body = text[bodyStart..bodyEnd];
        if (body.Length > 1 && body[0] == '/')
        {
            ReadOnlySpan<char> closing = body[1..];
            return closing switch
            {
                _ when IsName(closing, "size") => new Tag(TagKind.CloseSize),
                _ when IsName(closing, "voffset") => new Tag(TagKind.CloseOffset),
                _ when IsName(closing, "b") => new Tag(TagKind.CloseBold),
                _ => default,
            };
        }

        int nameLength = 0;
        while (nameLength < body.Length && body[nameLength] is not ('=' or ' '))
        {
            nameLength++;
        }

        ReadOnlySpan<char> name = body[..nameLength];
        ReadOnlySpan<char> rest = body[nameLength..];
        if (IsName(name, "b"))
        {
            return rest.IsEmpty ? new Tag(TagKind.OpenBold) : default;
        }

        if (IsName(name, "sprite"))
        {
            return ReadSprite(text, bodyStart + nameLength, bodyEnd);
        }

        if (rest.Length < 2 || rest[0] != '=')
        {
            return default;
        }

        ReadOnlySpan<char> value = Unquote(rest[1..].Trim(' '));
        if (IsName(name, "size"))
        {
            return TryReadSize(value, baseSize, out float size) ? new Tag(TagKind.OpenSize, size) : default;
        }

        if (IsName(name, "voffset"))
        {
            return TryReadOffset(value, currentSize, out float offset) ? new Tag(TagKind.OpenOffset, offset) : default;
        }

        return default;
    }

    private static bool TryReadSize(ReadOnlySpan<char> value, float baseSize, out float size)
    {
        float scale = 1f;
        float divisor = 1f;
        if (value.EndsWith("%"))
        {
            // Divided rather than multiplied by 0.01, which is not exact in binary: 200 % of 10 stays 20.
            value = value[..^1];
            scale = baseSize;
            divisor = Percent;
        }
        else if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
            scale = baseSize;
        }

        // A leading sign would read as an absolute size here but means "relative" elsewhere; refuse it.
        if (value.IsEmpty || value[0] is '+' or '-' || !TryReadNumber(value, out float number))
        {
            size = 0f;
            return false;
        }

        size = number * scale / divisor;
        return true;
    }

    private static bool TryReadOffset(ReadOnlySpan<char> value, float currentSize, out float offset)
    {
        float scale = 1f;
        if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
            scale = currentSize;
        }

        bool parsed = TryReadNumber(value, out float number);
        offset = number * scale;
        return parsed;
    }

    // Sprite attributes, after the tag's name: an optional "=set" (quoted or bare), then any of
    // name=, index= in any order. Other attributes are allowed and ignored; a bad index or an open
    // quote makes the whole tag text.
    private static Tag ReadSprite(ReadOnlySpan<char> text, int start, int end)
    {
        int nameStart = start;
        int nameLength = 0;
        int index = 0;
        int i = start;
        if (i < end && text[i] == '=')
        {
            if (!TryReadValue(text, i + 1, end, out nameStart, out nameLength, out i))
            {
                return default;
            }

            // A bare number names an index of the default set.
            if (nameLength > 0 && text[nameStart - 1] != '"' && int.TryParse(text.Slice(nameStart, nameLength), NumberStyles.None, CultureInfo.InvariantCulture, out int bareIndex))
            {
                index = bareIndex;
                nameLength = 0;
            }
        }

        while (i < end)
        {
            if (text[i] == ' ')
            {
                i++;
                continue;
            }

            int keyStart = i;
            while (i < end && text[i] is not ('=' or ' '))
            {
                i++;
            }

            ReadOnlySpan<char> key = text[keyStart..i];
            int valueStart = i;
            int valueLength = 0;
            if (i < end && text[i] == '=' && !TryReadValue(text, i + 1, end, out valueStart, out valueLength, out i))
            {
                return default;
            }

            ReadOnlySpan<char> value = text.Slice(valueStart, valueLength);
            if (IsName(key, "name"))
            {
                nameStart = valueStart;
                nameLength = valueLength;
            }
            else if (IsName(key, "index") && !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out index))
            {
                return default;
            }
        }

        return new Tag(TagKind.Sprite, 0f, nameStart, nameLength, index);
    }

    // A value starting at start: "quoted" (no escapes) or bare up to the next space.
    private static bool TryReadValue(ReadOnlySpan<char> text, int start, int end, out int valueStart, out int valueLength, out int next)
    {
        if (start < end && text[start] == '"')
        {
            int close = text[(start + 1)..end].IndexOf('"');
            if (close < 0)
            {
                valueStart = valueLength = next = 0;
                return false;
            }

            valueStart = start + 1;
            valueLength = close;
            next = valueStart + close + 1;
            return true;
        }

        int i = start;
        while (i < end && text[i] != ' ')
        {
            i++;
        }

        valueStart = start;
        valueLength = i - start;
        next = i;
        return true;
    }

    private static bool TryReadNumber(ReadOnlySpan<char> value, out float number) =>
        float.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number)
        && float.IsFinite(number);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    private static bool IsName(ReadOnlySpan<char> candidate, string name) =>
        candidate.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static float Top(float[] stack, int depth, float fallback) => depth > 0 ? stack[depth - 1] : fallback;

    private static void Push(ref float[] stack, ref int depth, float value)
    {
        if (depth == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
        }

        stack[depth++] = value;
    }

    private float CurrentSize(float baseSize) => Top(sizes, sizeDepth, baseSize);

    private void AddText(RichTextRunList output, int start, int end, float baseSize, bool bold)
    {
        if (end > start)
        {
            output.Add(new TextRun(TextRunKind.Text, start, end - start, CurrentSize(baseSize), Top(offsets, offsetDepth, 0f), bold || boldDepth > 0));
        }
    }

    private void Apply(in Tag tag, RichTextRunList output, int tagStart, int tagLength, float baseSize, bool bold)
    {
        switch (tag.Kind)
        {
            case TagKind.OpenSize:
                Push(ref sizes, ref sizeDepth, tag.Value);
                break;
            case TagKind.CloseSize:
                sizeDepth = Math.Max(0, sizeDepth - 1);
                break;
            case TagKind.OpenOffset:
                Push(ref offsets, ref offsetDepth, tag.Value);
                break;
            case TagKind.CloseOffset:
                offsetDepth = Math.Max(0, offsetDepth - 1);
                break;
            case TagKind.OpenBold:
                boldDepth++;
                break;
            case TagKind.CloseBold:
                boldDepth = Math.Max(0, boldDepth - 1);
                break;
            case TagKind.Sprite:
                output.Add(new TextRun(
                    TextRunKind.Sprite,
                    tagStart,
                    tagLength,
                    CurrentSize(baseSize),
                    Top(offsets, offsetDepth, 0f),
                    bold || boldDepth > 0,
                    tag.NameStart,
                    tag.NameLength,
                    tag.Index));
                break;
        }
    }

    private readonly record struct Tag(TagKind Kind, float Value = 0f, int NameStart = 0, int NameLength = 0, int Index = 0);
}
