namespace Tidefinder.Engine;

/// <summary>
/// Where platform faults are written (a missing audio device, a damaged save, a failed fetch).
/// Game logic never logs.
/// </summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}
