namespace Tidefinder.Engine.Physics;

/// <summary>
/// Which collider pairs overlap, and the events that follow from it. Pairs are our own record, not the
/// physics library's contacts: after every step the world reports each overlapping pair once
/// (<see cref="Touch"/>), and whatever was not reported has separated. Keeping the set ourselves is what
/// makes an exit exactly once: a pair leaves the set either by not being touched in a step or by
/// <see cref="End"/>, and only a pair in the set can produce an exit.
/// </summary>
/// <remarks>
/// Events are queued, never delivered from inside the step, because handlers switch colliders off, move
/// objects and start effects. <see cref="Deliver"/> drains the queue in order, including what the handlers
/// themselves add (an exit caused by disabling a collider inside a handler arrives in the same drain).
/// </remarks>
internal sealed class ContactTracker
{
    private readonly List<ActivePair> pairs = [];
    private readonly Dictionary<long, int> indexByKey = [];
    private readonly List<ContactEvent> queue = [];
    private int step;
    private bool delivering;

    public int ActivePairCount => pairs.Count;

    public void BeginStep() => step++;

    /// <summary>Room for <paramref name="pairCount"/> pairs and their events without growing during play.</summary>
    public void EnsureCapacity(int pairCount)
    {
        pairs.EnsureCapacity(pairCount);
        indexByKey.EnsureCapacity(pairCount);

        // Each pair queues at most one event a step, and an exit by switching off comes on top of it.
        queue.EnsureCapacity(2 * pairCount);
    }

    /// <summary>The two colliders overlap in this step; reporting the same pair again in the step is harmless.</summary>
    public void Touch(Collider2D a, Collider2D b)
    {
        long key = KeyOf(a, b);
        if (indexByKey.TryGetValue(key, out int index))
        {
            ActivePair pair = pairs[index];
            pair.LastStep = step;
            pairs[index] = pair;
            return;
        }

        indexByKey.Add(key, pairs.Count);
        pairs.Add(new ActivePair(a, b, key, a.IsTrigger || b.IsTrigger, step, step));
    }

    /// <summary>Turns the step's touches into events: exits first, then enters and collision begins, then stays.</summary>
    public void EndStep(float stepTime)
    {
        // Backwards: a removal swaps in the last pair, which has already been looked at.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            ActivePair pair = pairs[i];
            if (pair.LastStep != step)
            {
                if (pair.IsTrigger)
                {
                    queue.Add(new ContactEvent(ContactEventKind.TriggerExit, pair.A, pair.B, stepTime));
                }

                RemoveAt(i);
            }
        }

        for (int i = 0; i < pairs.Count; i++)
        {
            ActivePair pair = pairs[i];
            if (pair.FirstStep == step)
            {
                ContactEventKind kind = pair.IsTrigger ? ContactEventKind.TriggerEnter : ContactEventKind.CollisionEnter;
                queue.Add(new ContactEvent(kind, pair.A, pair.B, stepTime));
            }
        }

        for (int i = 0; i < pairs.Count; i++)
        {
            ActivePair pair = pairs[i];
            if (pair.IsTrigger && pair.FirstStep != step)
            {
                queue.Add(new ContactEvent(ContactEventKind.TriggerStay, pair.A, pair.B, stepTime));
            }
        }
    }

    /// <summary>
    /// Ends every pair <paramref name="collider"/> is in, queueing the exits of trigger pairs; the pairs begin
    /// afresh once the collider overlaps again in a later step.
    /// </summary>
    public void End(Collider2D collider)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            ActivePair pair = pairs[i];
            if (pair.A != collider && pair.B != collider)
            {
                continue;
            }

            if (pair.IsTrigger)
            {
                queue.Add(new ContactEvent(ContactEventKind.TriggerExit, pair.A, pair.B, 0f));
            }

            RemoveAt(i);
        }
    }

    public void Deliver()
    {
        // A handler never causes a nested drain (disabling only queues), but guard the order anyway.
        if (delivering)
        {
            return;
        }

        delivering = true;
        try
        {
            for (int i = 0; i < queue.Count; i++)
            {
                ContactEvent e = queue[i];
                e.First.Deliver(e.Kind, e.Second, e.StepTime);
                e.Second.Deliver(e.Kind, e.First, e.StepTime);
            }
        }
        finally
        {
            queue.Clear();
            delivering = false;
        }
    }

    private static long KeyOf(Collider2D a, Collider2D b)
    {
        int low = Math.Min(a.Id, b.Id);
        int high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }

    private void RemoveAt(int index)
    {
        int last = pairs.Count - 1;
        indexByKey.Remove(pairs[index].Key);
        if (index != last)
        {
            ActivePair moved = pairs[last];
            pairs[index] = moved;
            indexByKey[moved.Key] = index;
        }

        pairs.RemoveAt(last);
    }

    private record struct ActivePair(Collider2D A, Collider2D B, long Key, bool IsTrigger, int FirstStep, int LastStep);
}
