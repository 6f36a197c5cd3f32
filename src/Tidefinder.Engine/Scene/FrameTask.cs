namespace Tidefinder.Engine;

/// <summary>
/// The handle of one running routine. A task belongs to the component that started it and never outlives
/// it: it ends when the routine runs out, when it is stopped by this handle or by
/// <see cref="Component.StopAllTasks"/>, when the component's object is deactivated, or when it is destroyed.
/// </summary>
public sealed class FrameTask
{
    private readonly IEnumerator<Wait> routine;
    private readonly TaskScheduler scheduler;
    private bool running = true;
    private bool stepping;

    internal FrameTask(Component owner, IEnumerator<Wait> routine, TaskScheduler scheduler)
    {
        Owner = owner;
        this.routine = routine;
        this.scheduler = scheduler;
    }

    public bool IsRunning => running;

    internal Component Owner { get; }

    internal WaitKind WaitingFor { get; private set; }

    internal double ResumeAt { get; private set; }

    internal FrameTask? Awaited { get; private set; }

    /// <summary>The frame in which the routine last ran a step; a task never resumes twice on time alone in one frame.</summary>
    internal int LastStepFrame { get; private set; }

    /// <summary>Ends the task where it stands; its routine's <c>finally</c> blocks run. Stopping an ended task does nothing.</summary>
    public void Stop() => End();

    /// <summary>Runs the routine up to its next wait, or to its end.</summary>
    internal void Resume()
    {
        LastStepFrame = scheduler.Frame;
        stepping = true;
        bool more;
        try
        {
            more = routine.MoveNext();

            // Waiting for a task that has already ended is no wait at all.
            while (more && running && routine.Current.Kind == WaitKind.Task && !routine.Current.Task!.IsRunning)
            {
                more = routine.MoveNext();
            }
        }
        catch
        {
            stepping = false;
            End();
            throw;
        }

        stepping = false;
        if (!running)
        {
            // Stopped from inside its own step: the iterator could not be disposed while it was executing.
            routine.Dispose();
            return;
        }

        if (!more)
        {
            End();
            return;
        }

        Wait wait = routine.Current;
        WaitingFor = wait.Kind;
        Awaited = wait.Task;
        ResumeAt = scheduler.Now + wait.Duration;
        if (wait.Kind == WaitKind.EndOfFrame)
        {
            scheduler.QueueEndOfFrame(this);
        }
    }

    private void End()
    {
        if (!running)
        {
            return;
        }

        running = false;
        Awaited = null;
        Owner.ForgetTask(this);
        scheduler.TaskEnded();
        if (!stepping)
        {
            routine.Dispose();
        }
    }
}
