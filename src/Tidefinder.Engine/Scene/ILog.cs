namespace Tidefinder.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// Where platform faults are written (a missing audio device, a damaged save, a failed fetch).
/// Game logic never logs.
/// </summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

/// <summary>Drops every line; for headless runs and tests that do not look at the log.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();

    public void Write(LogLevel level, string message)
    {
    }
}
