using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests;

/// <summary>
/// Keeps everything written, so a test can check what was reported, at which level and how often. Writers
/// may be worker threads (the store's, the remote config's), so every read takes a copy under the lock.
/// </summary>
internal sealed class RecordingLog : ILog
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (gate)
            {
                return [.. _entries];
            }
        }
    }

    /// <summary>Each entry as one "Level: message" line, for tests that match on the text alone.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var lines = new string[_entries.Count];
                for (int i = 0; i < lines.Length; i++)
                {
                    lines[i] = $"{_entries[i].Level}: {_entries[i].Message}";
                }

                return lines;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            _entries.Add((level, message));
        }
    }

    /// <summary>How many messages contain <paramref name="fragment"/>.</summary>
    public int Count(string fragment) => Entries.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate)
        {
            _entries.Clear();
        }
    }

    public override string ToString() => string.Join(System.Environment.NewLine, Lines);
}
