using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// One line per frame, appended to the file named by <see cref="Variable"/>: the frame number, then the
/// CPU time in microseconds of the update (the scene's step without its render list), of filling the
/// render list, of drawing it, and of the whole frame (start to start, so vsync and the frame cap are in
/// it). Lines are formatted into a buffer allocated once and written out when it fills, and at the end,
/// so measuring a frame does not disturb it. A file that cannot be written is logged once and the
/// recording stops; the game plays on.
/// </summary>
internal sealed class FrameStatsWriter : IDisposable
{
    public const string Variable = "TIDEFINDER_FRAME_STATS";
    public const string Header = "frame,update_us,list_us,draw_us,frame_us";

    private const int BufferBytes = 32 * 1024;

    // Five numbers of at most 20 digits, their separators and the newline.
    private const int MaxLineBytes = 5 * 21;

    private readonly byte[] buffer = new byte[BufferBytes];
    private readonly string path;
    private readonly ILog log;
    private FileStream? stream;
    private int length;

    private FrameStatsWriter(string path, FileStream stream, ILog log)
    {
        this.path = path;
        this.stream = stream;
        this.log = log;
        if (stream.Length == 0)
        {
            Append(Encoding.ASCII.GetBytes(Header + "\n"));
        }
    }

    /// <summary>The writer the environment asks for, or null when it asks for none or the file cannot be opened (logged).</summary>
    public static FrameStatsWriter? FromEnvironment(Func<string, string?> variable, ILog log)
    {
        ArgumentNullException.ThrowIfNull(variable);
        string? path = variable(Variable);
        return string.IsNullOrWhiteSpace(path) ? null : Open(path, log);
    }

    public static FrameStatsWriter? Open(string path, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        string full = Path.GetFullPath(path);
        try
        {
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read);
            return new FrameStatsWriter(full, stream, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Write(LogLevel.Warning, $"Cannot open the frame statistics file {full} ({e.Message}); no frame statistics are recorded.");
            return null;
        }
    }

    /// <summary>Microseconds between two <see cref="Stopwatch.GetTimestamp"/> readings.</summary>
    public static long Microseconds(long from, long to) => (to - from) * 1_000_000 / Stopwatch.Frequency;

    public void Record(int frame, long updateMicroseconds, long listMicroseconds, long drawMicroseconds, long frameMicroseconds)
    {
        if (stream is null)
        {
            return;
        }

        if (buffer.Length - length < MaxLineBytes)
        {
            Flush();
            if (stream is null)
            {
                return;
            }
        }

        Span<byte> line = buffer.AsSpan(length);
        int written = Number(line, frame);
        written += Field(line[written..], updateMicroseconds);
        written += Field(line[written..], listMicroseconds);
        written += Field(line[written..], drawMicroseconds);
        written += Field(line[written..], frameMicroseconds);
        line[written++] = (byte)'\n';
        length += written;
    }

    /// <summary>Writes out the buffered lines.</summary>
    public void Flush()
    {
        if (stream is null || length == 0)
        {
            return;
        }

        try
        {
            stream.Write(buffer, 0, length);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            log.Write(LogLevel.Warning, $"Cannot write the frame statistics file {path} ({e.Message}); recording stops here.");
            Close();
        }

        length = 0;
    }

    public void Dispose()
    {
        Flush();
        Close();
    }

    private static int Field(Span<byte> destination, long value)
    {
        destination[0] = (byte)',';
        return 1 + Number(destination[1..], value);
    }

    private static int Number(Span<byte> destination, long value)
    {
        // The buffer always has room for a line (checked before), so formatting cannot run out of space.
        value.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    private void Close()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // The last lines are lost either way; closing must not throw.
        }

        stream = null;
    }
}
