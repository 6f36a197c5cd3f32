using System.Diagnostics;
using System.Runtime;

namespace Tidefinder.Bench;

/// <summary>
/// Tells when the JIT has stopped replacing the game's methods. The runtime first compiles a method
/// quickly, counts its calls, and some time later compiles it again with the profile it gathered; a player
/// is past all of that within the first seconds of play. The benchmark plays a hundred seconds of game in
/// well under one, so frames timed straight after a fixed warm-up would mostly time code no player runs
/// for long. Warm-up goes on, frames still running, until no method has been compiled for a while.
/// </summary>
internal sealed class JitSettling
{
    // Longer than the runtime waits before it recompiles what has been called often enough.
    private const double QuietSeconds = 0.5;

    // A JIT that never goes quiet (another process's load, a runtime that compiles on and on) must not hold
    // the benchmark forever; the figures then come from code that may still be changing.
    private const double MaxSeconds = 30;

    private readonly long started = Stopwatch.GetTimestamp();
    private long lastCount = -1;
    private long lastChange;

    /// <summary>Whether no method has been compiled for a while, or the wait has gone on too long; called between frames.</summary>
    public bool Settled
    {
        get
        {
            long now = Stopwatch.GetTimestamp();
            long count = JitInfo.GetCompiledMethodCount(currentThread: false);
            if (count != lastCount)
            {
                lastCount = count;
                lastChange = now;
            }

            return Stopwatch.GetElapsedTime(lastChange, now).TotalSeconds >= QuietSeconds
                || Stopwatch.GetElapsedTime(started, now).TotalSeconds >= MaxSeconds;
        }
    }

    /// <summary>Seconds since this was made: how long the warm-up took.</summary>
    public double ElapsedSeconds => Stopwatch.GetElapsedTime(started).TotalSeconds;
}
