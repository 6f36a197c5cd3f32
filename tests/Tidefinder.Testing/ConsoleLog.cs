using Tidefinder.Engine;

namespace Tidefinder.Testing;

/// <summary>Complaints about the content (a sound that would not synthesise) go to the error stream.</summary>
public sealed class ConsoleLog : ILog
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine(level + ": " + message);
}
