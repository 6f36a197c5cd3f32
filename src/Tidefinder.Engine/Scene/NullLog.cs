namespace Tidefinder.Engine;

/// <summary>Drops every line; for headless runs and tests that do not look at the log.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();

    public void Write(LogLevel level, string message)
    {
    }
}
