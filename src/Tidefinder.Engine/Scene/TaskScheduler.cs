namespace Tidefinder.Engine;

/// <summary>
/// Runs the scene's frame tasks. Tasks are kept in start order; ended ones are only marked and swept out
/// between passes, so a task may start or stop any other task (or itself) while a pass is iterating.
/// </summary>
/// <remarks>
/// A swept record goes to a pool and serves the next start, so once the busiest moment of a game has
/// been seen, starting and ending tasks allocates nothing. Records are only pooled by the sweep, never
/// where a task ends: until then the running list (and perhaps the end-of-frame queue) still holds them.
/// </remarks>
internal sealed class TaskScheduler
{
    // Frame times are floats; summed over a wait they can fall a hair short of the wait's length.
    // This tolerance keeps a wait of exactly N frames' worth of time from slipping to frame N + 1.
    private const double WaitTolerance = 1e-5;

    private readonly Time time;
    private readonly List<TaskSlot> running = [];
    private readonly Stack<TaskSlot> pool = new();

    // Handles rather than records: a record that ends after queueing and is reused within the frame
    // must not be resumed for the run that queued it.
    private List<FrameTask> endOfFrame = [];
    private List<FrameTask> endOfFrameSpare = [];
    private bool endedDuringPass;
    private bool needsSweep;

    internal TaskScheduler(Time time) => this.time = time;

    internal int Frame => time.FrameCount;

    internal double Now => time.PreciseTimeSinceStart;

    internal int RunningCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < running.Count; i++)
            {
                if (running[i].IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Makes room, ahead of play, for <paramref name="count"/> tasks at once, so the busiest moment need not be met first.</summary>
    internal void Reserve(int count)
    {
        while (pool.Count + running.Count < count)
        {
            pool.Push(new TaskSlot(this));
        }

        running.EnsureCapacity(count);
        endOfFrame.EnsureCapacity(count);
        endOfFrameSpare.EnsureCapacity(count);
    }

    internal FrameTask Start(Component owner, IEnumerator<Wait> routine)
    {
        TaskSlot slot = pool.Count > 0 ? pool.Pop() : new TaskSlot(this);
        slot.Begin(owner, routine);
        var handle = new FrameTask(slot);
        running.Add(slot);
        owner.TrackTask(slot);
        slot.Resume();
        return handle;
    }

    internal void QueueEndOfFrame(FrameTask task) => endOfFrame.Add(task);

    internal void TaskEnded()
    {
        endedDuringPass = true;
        needsSweep = true;
    }

    /// <summary>
    /// The frame's task pass. A task waiting for another resumes as soon as that one has ended; the pass
    /// goes round again while tasks keep ending, so start order never costs a waiter an extra frame.
    /// </summary>
    internal void RunFramePass()
    {
        Sweep();
        do
        {
            endedDuringPass = false;
            for (int i = 0; i < running.Count; i++)
            {
                TaskSlot task = running[i];
                if (task.IsRunning && IsDue(task))
                {
                    task.Resume();
                }
            }
        }
        while (endedDuringPass);

        Sweep();
    }

    /// <summary>Resumes the tasks that waited for this frame's end; what they queue now waits for the next one.</summary>
    internal void RunEndOfFrame()
    {
        List<FrameTask> due = endOfFrame;
        endOfFrame = endOfFrameSpare;
        for (int i = 0; i < due.Count; i++)
        {
            FrameTask task = due[i];
            if (task.IsRunning && task.Slot!.WaitingFor == WaitKind.EndOfFrame)
            {
                task.Slot.Resume();
            }
        }

        due.Clear();
        endOfFrameSpare = due;
        Sweep();
    }

    private bool IsDue(TaskSlot task) => task.WaitingFor switch
    {
        WaitKind.NextFrame => task.LastStepFrame < Frame,
        WaitKind.Seconds => task.LastStepFrame < Frame && Now + WaitTolerance >= task.ResumeAt,
        WaitKind.Task => !task.Awaited.IsRunning,
        _ => false,
    };

    /// <summary>Compacts the running list in place, keeping start order, and pools what ended.</summary>
    private void Sweep()
    {
        if (!needsSweep)
        {
            return;
        }

        needsSweep = false;
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            TaskSlot task = running[i];
            if (task.IsRunning)
            {
                running[kept++] = task;
            }
            else
            {
                task.Recycle();
                pool.Push(task);
            }
        }

        running.RemoveRange(kept, running.Count - kept);
    }
}
