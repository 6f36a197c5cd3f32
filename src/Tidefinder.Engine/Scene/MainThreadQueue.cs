using System.Collections.Concurrent;

namespace Tidefinder.Engine;

/// <summary>
/// Hands work from background threads (a config fetch, an ad loading) back to the frame loop.
/// Anyone may <see cref="Post"/>; only the main thread calls <see cref="Drain"/>, once per frame,
/// so the game's own code never runs on another thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    public int Drain()
    {
        int count = pending.Count;
        int ran = 0;
        while (ran < count && pending.TryDequeue(out Action? action))
        {
            action();
            ran++;
        }

        return ran;
    }
}
