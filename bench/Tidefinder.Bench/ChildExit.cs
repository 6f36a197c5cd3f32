namespace Tidefinder.Bench;

/// <summary>
/// How a launched program ended: its exit code (or the signal that ended it, then non-zero), the time
/// from launch to its exit, and its peak resident memory where the platform lets the bench read it.
/// </summary>
internal readonly record struct ChildExit(int ExitCode, int Signal, TimeSpan Elapsed, long? PeakResidentBytes)
{
    public bool Succeeded => Signal == 0 && ExitCode == 0;

    public string Describe() => Signal != 0 ? $"killed by signal {Signal}" : $"exit code {ExitCode}";
}
