/*
 * Selects the test by which TaskScheduler resumes a waiting task.
 */
namespace Tidefinder.Engine;

internal enum WaitKind : byte
{
    /// <summary>
    /// Must stay zero, because Wait.NextFrame returns default.
    /// </summary>
    NextFrame,
    Seconds,
    EndOfFrame,
    Task,
}
