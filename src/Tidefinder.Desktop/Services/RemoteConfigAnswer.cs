using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// The one reading of a configuration answer, used for the server's reply and for the cached copy
/// alike, so the cache can never hold something the server could not have said. The answer is a JSON
/// object; a member counts only when its value is a number that fits a finite float, and every other
/// member (text, true/false, null, nested values, overflowing numbers) is as if it were absent. An answer
/// left with no member at all is unusable: taken as good it would wipe the last good cache for nothing.
/// </summary>
internal static class RemoteConfigAnswer
{
    public const int MaxBytes = 64 * 1024;

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private static readonly JsonDocumentOptions StrictJson = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 32,
    };

    public static bool TryParse(
        ReadOnlyMemory<byte> utf8,
        [NotNullWhen(true)] out Dictionary<string, float>? values,
        [NotNullWhen(false)] out string? problem)
    {
        values = null;
        if (utf8.Length > MaxBytes)
        {
            problem = $"the answer is larger than {MaxBytes} bytes";
            return false;
        }

        // Some servers prefix UTF-8 with a byte-order mark, which the JSON reader refuses.
        if (utf8.Span.StartsWith(Utf8Bom))
        {
            utf8 = utf8[Utf8Bom.Length..];
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(utf8, StrictJson);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the answer is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }

            values = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (JsonProperty member in root.EnumerateObject())
            {
                // A repeated name takes its last value, and a last value that is not a number
                // leaves the name without one, as a reader of the raw text would expect.
                if (TryReadFinite(member.Value, out float value))
                {
                    values[member.Name] = value;
                }
                else
                {
                    values.Remove(member.Name);
                }
            }

            if (values.Count == 0)
            {
                values = null;
                problem = "the answer holds no usable number";
                return false;
            }

            problem = null;
            return true;
        }
        catch (JsonException exception)
        {
            problem = $"the answer is not valid JSON ({exception.Message})";
            return false;
        }
    }

    /// <summary>The values as a JSON object, names in ordinal order so equal values give equal files.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, float> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        string[] names = [.. values.Keys];
        Array.Sort(names, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (string name in names)
            {
                writer.WriteNumber(name, values[name]);
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static bool TryReadFinite(JsonElement element, out float value)
    {
        value = 0f;
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double wide))
        {
            return false;
        }

        // The text is read invariantly as a double first, so a number beyond float range becomes
        // infinity here and is refused rather than silently clamped.
        value = (float)wide;
        return float.IsFinite(value);
    }
}
