using System.Globalization;
using System.Text;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// Appends platform faults to a text file, one line per message: UTC time, level, message. Safe to call
/// from any thread. Logging must never become a fault of its own, so nothing here throws: when the file
/// cannot be opened or written, lines go to stderr instead. The file is owner-only and never opened
/// through a symbolic link.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly string? path;
    private readonly TextWriter? fallback;
    private FileStream? writer;
    private bool disposed;

    /// <summary>A log to <paramref name="path"/>; with null, its warnings and errors to stderr alone (a session without a data folder).</summary>
    public FileLog(string? path)
        : this(path, fallback: null)
    {
    }

    /// <summary>With another place than stderr for the lines the file cannot take (tests look there).</summary>
    internal FileLog(string? path, TextWriter? fallback)
    {
        this.path = path;
        this.fallback = fallback;
        if (path is null)
        {
            return;
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                DataFolder.CreatePrivate(folder);
            }

            // Shared, so the player (or a test) can read the log while the game holds it open.
            writer = PrivateFile.OpenAppend(path);
        }
        catch (Exception e)
        {
            writer = null;
            WriteToStderr(Format(LogLevel.Warning, $"Cannot open the log file {path} ({e.Message}); logging to stderr."));
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = Format(level, message);
        lock (gate)
        {
            if (writer is not null && !disposed)
            {
                try
                {
                    // One write per line, newline included, so a line is never torn from its end.
                    writer.Write(Utf8.GetBytes(line + "\n"));
                    return;
                }
                catch (Exception e)
                {
                    // A full disk or a vanished file: stop trying the file for the rest of the session.
                    CloseWriter();
                    WriteToStderr(Format(LogLevel.Warning, $"Cannot write the log file {path} ({e.Message}); logging to stderr."));
                }
            }

            // On the terminal only what the player may need to know: the notes (start-up timings, what
            // the native libraries report as they probe) belong in a file, and without one they are dropped.
            if (level != LogLevel.Info)
            {
                WriteToStderr(line);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            CloseWriter();
        }
    }

    private void CloseWriter()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception)
        {
            // The last buffered bytes are lost either way; closing must not throw.
        }

        writer = null;
    }

    private static string Format(LogLevel level, string message)
    {
        // One message is one line, whatever text a fault's message carries.
        var flat = message.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');
        var time = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        return $"{time} {LevelName(level)} {flat}";
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "LOG",
    };

    private void WriteToStderr(string line)
    {
        try
        {
            (fallback ?? Console.Error).WriteLine(line);
        }
        catch (Exception)
        {
            // Nowhere left to report to.
        }
    }
}
