using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests.Remote;

/// <summary>Keeps the lines written, so a test can count the faults reported.</summary>
internal sealed class RecordingLog : ILog
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add($"{level}: {message}");
        }
    }
}
