using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// Usage statistics written to a file of the data folder, one JSON object per line:
/// <c>{"event":"game_over","time":"…Z","session":"…","name":"Game","params":{…}}</c>, with an "ad" or an
/// "item" object on the kinds that carry those standard fields. Parameters keep their types: integers as
/// integers, floats always with a decimal point (so 2.0 never reads back as the integer 2), bools as
/// bools, text as text.
/// <para>
/// Nothing personal goes in: the session id is a fresh random value per launch, not derived from the
/// machine, the account or the install key, so two sessions of one player cannot be joined through it.
/// </para>
/// <para>
/// Statistics never stop the game: a write that fails is logged once per session and the event dropped,
/// its partial line cut off so the next line starts on its own; later events try the file again,
/// silently. When the file would pass <see cref="MaxBytes"/> it becomes the single previous file (the
/// older one is discarded) and a fresh file begins, so the folder holds at most about twice the limit.
/// </para>
/// Called on the main thread only, like every <see cref="AnalyticsService"/>.
/// </summary>
public sealed class JsonLinesAnalyticsService : AnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousFileName = "analytics.1.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    private const string LogPrefix = "Analytics: ";
    private const int InitialBufferBytes = 512;
    private const int TailChunkBytes = 4096;

    // Longest invariant float text ("-3.4028235E+38") plus the ".0" an integral value gets.
    private const int FloatTextBytes = 24;

    private static readonly string[] KindNames = BuildKindNames();

    private readonly string folder;
    private readonly string path;
    private readonly string previousPath;
    private readonly ILog log;
    private readonly ArrayBufferWriter<byte> buffer = new(InitialBufferBytes);
    private readonly Utf8JsonWriter json;
    private FileStream? stream;
    private bool failureLogged;
    private bool disposed;

    public JsonLinesAnalyticsService(string folder, ILog log, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(maxBytes, 0);
        this.folder = folder;
        this.log = log;
        MaxBytes = maxBytes;
        path = Path.Combine(folder, FileName);
        previousPath = Path.Combine(folder, PreviousFileName);
        SessionId = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);

        // Validation stays on: a line the writer would make malformed is refused here, not found by a reader.
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false });
    }

    /// <summary>The random id stamped on every line of this launch.</summary>
    public string SessionId { get; }

    /// <summary>The size a file may reach before it is rotated.</summary>
    public long MaxBytes { get; }

    public override void Send(Event report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (disposed)
        {
            return;
        }

        int length;
        try
        {
            length = Encode(report);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            // A parameter the writer refuses (a lone surrogate in a text): drop this event, keep the rest.
            json.Reset(buffer);
            Report($"an event of kind {report.Kind} could not be encoded ({e.Message}); it was dropped.");
            return;
        }

        Append(buffer.WrittenSpan[..length]);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        CloseStream();
        json.Dispose();
    }

    /// <summary>Writes the event's line, newline included, into <see cref="buffer"/>; returns its length.</summary>
    private int Encode(Event report)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("event", KindNames[(int)report.Kind]);
        json.WriteString("time", DateTime.UtcNow);
        json.WriteString("session", SessionId);
        if (report.Name is { } name)
        {
            json.WriteString("name", name);
        }

        if (report.Ad is { } ad)
        {
            json.WriteStartObject("ad");
            json.WriteBoolean("rewarded", ad.Rewarded);
            json.WriteString("placement", ad.Placement);
            json.WriteEndObject();
        }

        if (report.Item is { } item)
        {
            WriteItem(item);
        }

        json.WriteStartObject("params");
        if (report.Parameters is { } parameters)
        {
            foreach (KeyValuePair<string, object> pair in parameters)
            {
                json.WritePropertyName(pair.Key);
                WriteValue(pair.Value);
            }
        }

        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        return buffer.WrittenCount;
    }

    private void WriteItem(ItemFields item)
    {
        json.WriteStartObject("item");
        json.WriteString("currency", item.Currency == CurrencyType.Premium ? "premium" : "soft");
        json.WriteString("transaction_context", item.TransactionContext);
        json.WritePropertyName("amount");
        WriteFloat(item.Amount);
        json.WriteString("item_id", item.ItemId);
        json.WritePropertyName("balance");
        WriteFloat(item.Balance);
        WriteOptional("item_type", item.ItemType);
        WriteOptional("level", item.Level);
        WriteOptional("transaction_id", item.TransactionId);
        json.WriteEndObject();
    }

    private void WriteOptional(string property, string? value)
    {
        if (value is not null)
        {
            json.WriteString(property, value);
        }
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case int number:
                json.WriteNumberValue(number);
                break;
            case long number:
                json.WriteNumberValue(number);
                break;
            case float number:
                WriteFloat(number);
                break;
            case double number:
                WriteFloat((float)number);
                break;
            case Enum named:
                // An enum parameter is a name to whoever reads the file, never its ordinal.
                json.WriteStringValue(named.ToString());
                break;
            case IFormattable formattable:
                json.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteStringValue(value.ToString());
                break;
        }
    }

    /// <summary>
    /// A float as a JSON number that always shows it is one: shortest round-trip text, with ".0" added to
    /// an integral value. JSON has no NaN or infinity, so those become null rather than a broken line.
    /// </summary>
    private void WriteFloat(float value)
    {
        if (!float.IsFinite(value))
        {
            json.WriteNullValue();
            return;
        }

        Span<byte> text = stackalloc byte[FloatTextBytes];
        if (!value.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture))
        {
            json.WriteNumberValue(value);
            return;
        }

        if (text[..written].IndexOfAny((byte)'.', (byte)'E') < 0)
        {
            text[written++] = (byte)'.';
            text[written++] = (byte)'0';
        }

        json.WriteRawValue(text[..written], skipInputValidation: true);
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        FileStream? file = null;
        long before = 0;
        try
        {
            file = stream ??= Open();
            if (file.Length > 0 && file.Length + line.Length > MaxBytes)
            {
                file = Rotate();
            }

            before = file.Length;
            file.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // A write cut short (a full disk) must not leave half a line for the next one to be glued to.
            DropTail(file, before);

            // Drop the handle: the next event opens the file afresh, which is how a freed disk or a
            // restored folder gets used again without a restart.
            CloseStream();
            Report($"cannot write {path} ({e.Message}); statistics are dropped until a write succeeds.");
        }
    }

    private FileStream Open()
    {
        DataFolder.CreatePrivate(folder);
        DropPartialLastLine(path);
        return PrivateFile.OpenAppend(path);
    }

    /// <summary>
    /// A file that does not end with a newline ends with the part of a line whose write failed (here or in
    /// an earlier session that was killed mid-write); it is cut back to its last whole line.
    /// </summary>
    private static void DropPartialLastLine(string path)
    {
        using FileStream? file = PrivateFile.OpenExisting(path);
        if (file is null)
        {
            return;
        }

        long length = file.Length;
        if (length == 0 || ReadByteAt(file, length - 1) == '\n')
        {
            return;
        }

        Span<byte> chunk = stackalloc byte[TailChunkBytes];
        long end = length;
        while (end > 0)
        {
            int size = (int)Math.Min(chunk.Length, end);
            long start = end - size;
            ReadAt(file, start, chunk[..size]);
            int newline = chunk[..size].LastIndexOf((byte)'\n');
            if (newline >= 0)
            {
                file.SetLength(start + newline + 1);
                return;
            }

            end = start;
        }

        file.SetLength(0);
    }

    private static void DropTail(FileStream? file, long length)
    {
        try
        {
            if (file is not null && file.Length > length)
            {
                file.SetLength(length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The next open cuts the partial line instead.
        }
    }

    private static int ReadByteAt(FileStream file, long offset)
    {
        Span<byte> one = stackalloc byte[1];
        ReadAt(file, offset, one);
        return one[0];
    }

    private static void ReadAt(FileStream file, long offset, Span<byte> into) =>
        RandomAccess.Read(file.SafeFileHandle, into, offset);

    private FileStream Rotate()
    {
        CloseStream();
        File.Move(path, previousPath, overwrite: true);
        return stream = Open();
    }

    private void CloseStream()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Everything was flushed after each line; a close that fails loses nothing.
        }

        stream = null;
    }

    private void Report(string message)
    {
        if (failureLogged)
        {
            return;
        }

        failureLogged = true;
        log.Write(LogLevel.Warning, LogPrefix + message);
    }

    private static string[] BuildKindNames()
    {
        // Snake case, like the parameter keys, so every name in a line follows one convention.
        EventKind[] kinds = Enum.GetValues<EventKind>();
        var names = new string[kinds.Length];
        foreach (EventKind kind in kinds)
        {
            string pascal = kind.ToString();
            var text = new System.Text.StringBuilder(pascal.Length + 4);
            for (int i = 0; i < pascal.Length; i++)
            {
                char c = pascal[i];
                if (char.IsUpper(c) && i > 0)
                {
                    text.Append('_');
                }

                text.Append(char.ToLowerInvariant(c));
            }

            names[(int)kind] = text.ToString();
        }

        return names;
    }
}
