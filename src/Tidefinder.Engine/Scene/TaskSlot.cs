namespace Tidefinder.Engine;

/// <summary>
/// The scheduler's record of one task: its routine, its owner and what it waits for. Records are pooled:
/// one that has ended goes back to the scheduler's pool when it is swept out of the running list and
/// serves the next task started. <see cref="Generation"/> moves on at every end, which is what makes
/// every <see cref="FrameTask"/> of the finished run stale.
/// </summary>
internal sealed class TaskSlot
{
    private readonly TaskScheduler scheduler;
    private IEnumerator<Wait>? routine;
    private bool stepping;

    internal TaskSlot(TaskScheduler scheduler) => this.scheduler = scheduler;

    internal bool IsRunning { get; private set; }

    internal int Generation { get; private set; }

    internal Component? Owner { get; private set; }

    /// <summary>
    /// The owner's running tasks form a chain through their records, so tracking them allocates nothing.
    /// A record taken out of the chain keeps its link back until it is recycled.
    /// </summary>
    internal TaskSlot? OwnerPrevious { get; set; }

    internal TaskSlot? OwnerNext { get; set; }

    internal WaitKind WaitingFor { get; private set; }

    internal double ResumeAt { get; private set; }

    internal FrameTask Awaited { get; private set; }

    /// <summary>The frame in which the routine last ran a step; a task never resumes twice on time alone in one frame.</summary>
    internal int LastStepFrame { get; private set; }

    internal void Begin(Component owner, IEnumerator<Wait> work)
    {
        Owner = owner;
        routine = work;
        IsRunning = true;
        WaitingFor = WaitKind.NextFrame;
        Awaited = default;
    }

    /// <summary>Drops the references of the ended run, so a pooled record keeps nothing alive.</summary>
    internal void Recycle()
    {
        Owner = null;
        OwnerPrevious = null;
        OwnerNext = null;
        routine = null;
        Awaited = default;
    }

    /// <summary>Runs the routine up to its next wait, or to its end.</summary>
    internal void Resume()
    {
        IEnumerator<Wait> work = routine!;
        LastStepFrame = scheduler.Frame;
        stepping = true;
        bool more;
        try
        {
            more = work.MoveNext();

            // Waiting for a task that has already ended is no wait at all.
            while (more && IsRunning && work.Current.Kind == WaitKind.Task && !work.Current.Task.IsRunning)
            {
                more = work.MoveNext();
            }
        }
        catch
        {
            stepping = false;
            End();
            throw;
        }

        stepping = false;
        if (!IsRunning)
        {
            // Stopped from inside its own step: the iterator could not be disposed while it was executing.
            work.Dispose();
            return;
        }

        if (!more)
        {
            End();
            return;
        }

        Wait wait = work.Current;
        WaitingFor = wait.Kind;
        Awaited = wait.Task;
        ResumeAt = scheduler.Now + wait.Duration;
        if (wait.Kind == WaitKind.EndOfFrame)
        {
            scheduler.QueueEndOfFrame(new FrameTask(this));
        }
    }

    internal void End()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Generation++;
        Awaited = default;
        Owner!.ForgetTask(this);
        scheduler.TaskEnded();
        if (!stepping)
        {
            routine!.Dispose();
        }
    }
}
