/*
 * Collects log messages in a list guarded by one lock, so code under test may write from several
 * threads. Reading goes through Lines, which copies the list while holding the lock; Count and
 * ToString work on such a copy.
 */
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests.Store;

/// <summary>Keeps every line, so a test can check what the store reported and how often.</summary>
internal sealed class RecordingLog : ILog
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (gate)
            {
                // Callers can enumerate the copy while Write or Clear changes the list.
                return [.. lines];
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            lines.Add((level, message));
        }
    }

    /// <summary>
    /// Case matters, and a message holding the fragment twice counts once.
    /// </summary>
    public int Count(string fragment) => Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }

    public override string ToString() => string.Join(System.Environment.NewLine, Lines.Select(l => $"{l.Level} {l.Message}"));
}
