using System.Globalization;
using System.Text.Json;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Content;

/// <summary>
/// One value of a data file together with where it sits ("zones[3].layouts[1]"), so every complaint
/// about it can name the file and the field. Reading is strict: an object may hold only the fields its
/// reader names, each at most once, and a value must have the kind the reader asks for. A typo in the
/// data therefore stops start-up instead of quietly falling back to a default.
/// </summary>
internal sealed class DataNode
{
    private readonly JsonElement element;

    private DataNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        this.element = element;
    }

    public string File { get; }

    public string Path { get; }

    /// <summary>Parses a whole file; its root must be an object.</summary>
    public static DataNode Parse(string file, string text)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false };
        try
        {
            // The document is only read while the loader runs, and clones keep no pooled buffers.
            using JsonDocument document = JsonDocument.Parse(text, options);
            var root = new DataNode(file, string.Empty, document.RootElement.Clone());
            root.ExpectKind(JsonValueKind.Object, "an object");
            return root;
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(file, string.Empty, FormattableString.Invariant($"line {line}, column {column}: malformed JSON ({FirstSentence(e.Message)})"), e);
        }
    }

    /// <summary>Fails on any field not in <paramref name="allowed"/>, and on a field given twice.</summary>
    public void ExpectFields(params string[] allowed)
    {
        ExpectKind(JsonValueKind.Object, "an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                string expected = allowed.Length == 0 ? "no fields" : "one of " + string.Join(", ", allowed);
                throw new ContentException(File, Join(property.Name), $"unknown field (expected {expected})");
            }

            if (!seen.Add(property.Name))
            {
                throw new ContentException(File, Join(property.Name), "the field is given twice");
            }
        }
    }

    public DataNode Field(string name) =>
        OptionalField(name) ?? throw new ContentException(File, Join(name), "missing required field");

    public DataNode? OptionalField(string name)
    {
        ExpectKind(JsonValueKind.Object, "an object");
        return element.TryGetProperty(name, out JsonElement value) && value.ValueKind != JsonValueKind.Null
            ? new DataNode(File, Join(name), value)
            : null;
    }

    public bool IsText => element.ValueKind == JsonValueKind.String;

    public bool Has(string name) => OptionalField(name) is not null;

    public IReadOnlyList<DataNode> Items(int minCount = 0)
    {
        ExpectKind(JsonValueKind.Array, "a list");
        var items = new List<DataNode>(element.GetArrayLength());
        int index = 0;
        foreach (JsonElement item in element.EnumerateArray())
        {
            items.Add(new DataNode(File, Path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]", item));
            index++;
        }

        if (items.Count < minCount)
        {
            throw Error(FormattableString.Invariant($"needs at least {minCount} entr{(minCount == 1 ? "y" : "ies")}, has {items.Count}"));
        }

        return items;
    }

    public string String()
    {
        ExpectKind(JsonValueKind.String, "a text");
        string text = element.GetString()!;
        if (text.Trim().Length == 0)
        {
            throw Error("must not be empty");
        }

        return text;
    }

    public bool Bool()
    {
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw Error($"expected true or false, found {Describe()}");
        }

        return element.GetBoolean();
    }

    public float Float(float min = float.MinValue, float max = float.MaxValue)
    {
        ExpectKind(JsonValueKind.Number, "a number");
        if (!element.TryGetDouble(out double value) || value < float.MinValue || value > float.MaxValue)
        {
            throw Error($"the number {element.GetRawText()} is out of range");
        }

        float single = (float)value;
        if (single < min || single > max)
        {
            throw Error(FormattableString.Invariant($"{single} is outside [{min}, {max}]"));
        }

        return single;
    }

    public int Int(int min = int.MinValue, int max = int.MaxValue)
    {
        ExpectKind(JsonValueKind.Number, "a whole number");
        if (!element.TryGetInt32(out int value))
        {
            throw Error($"expected a whole number that fits 32 bits, found {element.GetRawText()}");
        }

        if (value < min || value > max)
        {
            throw Error(FormattableString.Invariant($"{value} is outside [{min}, {max}]"));
        }

        return value;
    }

    /// <summary>The names of an object's fields, in the file's order, for readers that take any name the data gives; a field given twice fails.</summary>
    public IReadOnlyList<string> FieldNames()
    {
        ExpectKind(JsonValueKind.Object, "an object");
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                throw new ContentException(File, Join(property.Name), "the field is given twice");
            }

            names.Add(property.Name);
        }

        return names;
    }

    /// <summary>"#rrggbb" or "#rrggbbaa", as the art writes its colours.</summary>
    public Color Color()
    {
        string text = String();
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
        {
            throw Error($"'{text}' is not a colour (write it as #rrggbb or #rrggbbaa)");
        }

        if (text.Length == 7)
        {
            bits = (bits << 8) | 0xff;
        }

        return Engine.Rendering.Color.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
    }

    public ContentException Error(string problem) => new(File, Path, problem);

    private void ExpectKind(JsonValueKind kind, string what)
    {
        if (element.ValueKind != kind)
        {
            throw Error($"expected {what}, found {Describe()}");
        }
    }

    private string Describe() => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{element.GetString()}\"",
        JsonValueKind.Number => "the number " + element.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        _ => "nothing",
    };

    private string Join(string name) => Path.Length == 0 ? name : Path + "." + name;

    // The parser's message goes on to repeat the position in its own words; the first sentence is the useful part.
    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).TrimEnd('.');
    }
}
