/*
 * Exercises frame tasks, iterators that a component starts and the scene resumes according to the
 * Wait they yield. A test starts tasks on the shared owner, steps the harness and checks the log,
 * a frame number or the FrameTask handle. StartTask runs the body at once up to its first
 * unfinished wait, so anything before that happens in frame 0 when no step has been made. Local
 * iterators write to captured variables, which is how tests see inside them. Later tests cover
 * handles that outlive their task, pooled records and replayed routines.
 */
namespace Tidefinder.Engine.Tests;

public sealed class FrameTaskTests
{
    private readonly SceneHarness harness = new();
    private readonly List<string> log = [];
    private readonly Recorder owner;

    // The owner's own lifecycle goes to a log of its own, so the task logs stay readable.
    public FrameTaskTests() => owner = Recorder.Add(harness.Scene.CreateObject("owner"), [], "owner");

    private Scene Scene => harness.Scene;

    [Fact]
    public void StartingRunsAtOnceUpToTheFirstWaitAndTasksStartedInsideTasksDoTheSame()
    {
        FrameTask outer = owner.StartTask(Outer());

        // "inner 1" comes before "outer 2" because the nested StartTask runs the inner body to its
        // first wait before it returns.
        Assert.Equal(["outer 1", "inner 1", "outer 2"], log);
        Assert.True(outer.IsRunning);

        harness.Step();
        // One step is enough for both: the inner task ends in this frame, and the outer one
        // waiting for it goes on in the same frame.
        Assert.Equal(["outer 1", "inner 1", "outer 2", "inner 2", "outer 3"], log);
        Assert.False(outer.IsRunning);

        IEnumerator<Wait> Outer()
        {
            log.Add("outer 1");
            FrameTask inner = owner.StartTask(Inner());
            log.Add("outer 2");
            yield return Wait.For(inner);
            log.Add("outer 3");
        }

        IEnumerator<Wait> Inner()
        {
            log.Add("inner 1");
            yield return Wait.NextFrame;
            log.Add("inner 2");
        }
    }

    /// <summary>
    /// Waits count from the frame of the start: 0.5 s at 0.1 s a frame is five frames after frame
    /// 1, so 6, and 2 s at 1/60 is 120 after it, so 121. Zero and negative seconds behave like the
    /// next frame, while the end of frame is still frame 1.
    /// </summary>
    public static TheoryData<string, float, float, int> Waits => new()
    {
        { "next frame", 0f, 1f / 60f, 2 },
        { "seconds", 0.5f, 0.1f, 6 },
        { "seconds", 0.1f, 0.02f, 6 },
        { "seconds", 2f, 1f / 60f, 121 },
        { "seconds", 0f, 1f / 60f, 2 },
        { "seconds", -3f, 1f / 60f, 2 },
        { "end of frame", 0f, 1f / 60f, 1 },
    };

    /// <summary>Every task here starts in frame 1's Update; the last column is the frame it resumes in.</summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesInTheFrameItNames(string kind, float seconds, float frameSeconds, int resumeFrame)
    {
        harness.FrameSeconds = frameSeconds;
        Wait wait = kind switch
        {
            "next frame" => Wait.NextFrame,
            "end of frame" => Wait.EndOfFrame,
            _ => Wait.Seconds(seconds),
        };
        int resumedIn = 0;
        bool started = false;
        // Starts the task from inside the first Update; started before any step, it would count
        // from frame 0 and each result would shift. The flag keeps later Updates from starting
        // more.
        owner.Hook = (self, phase) =>
        {
            if (phase == "Update" && !started)
            {
                started = true;
                self.StartTask(Once());
            }
        };

        // The spare frames let a late resume record its real frame number, which makes a failure
        // easier to read than a leftover 0.
        harness.Step(resumeFrame + 3);

        Assert.Equal(resumeFrame, resumedIn);

        IEnumerator<Wait> Once()
        {
            yield return wait;
            resumedIn = Scene.Time.FrameCount;
        }
    }

    [Fact]
    public void EndOfFrameResumesAfterDrawingAndAgainOnlyInTheNextFrame()
    {
        Scene.RenderReady += () => log.Add($"draw {Scene.Time.FrameCount}");
        owner.StartTask(AtEnds());

        harness.Step(2);

        Assert.Equal(["draw 1", "end 1", "draw 2", "end 2"], log);

        IEnumerator<Wait> AtEnds()
        {
            while (true)
            {
                // The loop asks for the end of the frame again while that phase is running. It has
                // to wait for the next frame's end; being resumed in the same pass would never
                // finish.
                yield return Wait.EndOfFrame;
                log.Add($"end {Scene.Time.FrameCount}");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitingForATaskResumesInTheFrameItEndsWhicheverStartedFirst(bool waiterFirst)
    {
        int resumedIn = 0;
        // The waiter captures this variable, not its value, so a handle assigned after the waiter
        // has started is still the one it reads in frame 1.
        FrameTask awaited = waiterFirst ? default : owner.StartTask(Frames(3));
        owner.StartTask(Waiter());
        if (waiterFirst)
        {
            awaited = owner.StartTask(Frames(3));
        }

        harness.Step(5);

        Assert.False(awaited.IsRunning);
        // Frames(3) starts before frame 1, has its three waits resumed in frames 1, 2 and 3, and
        // ends on the third.
        Assert.Equal(3, resumedIn);

        IEnumerator<Wait> Waiter()
        {
            // The awaited task may not exist yet when this starts; give it one frame to appear.
            yield return Wait.NextFrame;
            yield return Wait.For(awaited);
            resumedIn = Scene.Time.FrameCount;
        }
    }

    [Fact]
    public void WaitingForAnEndedOrStoppedTaskGoesOnWithoutLosingAFrame()
    {
        FrameTask finished = owner.StartTask(Frames(0));
        FrameTask stopped = owner.StartTask(Frames(100));
        int passedFinished = -1;
        int passedStopped = -1;
        owner.StartTask(Waiter());
        // Frames(0) ended inside StartTask, so the first wait did not suspend the waiter: it
        // passed while the frame count was still 0.
        Assert.Equal(0, passedFinished);

        harness.Step();
        // Stopped between frames 1 and 2, so the waiter goes on in frame 2, the next one to run.
        stopped.Stop();
        harness.Step();

        Assert.Equal(2, passedStopped);

        IEnumerator<Wait> Waiter()
        {
            yield return Wait.For(finished);
            passedFinished = Scene.Time.FrameCount;
            yield return Wait.For(stopped);
            passedStopped = Scene.Time.FrameCount;
        }
    }

    /// <summary>
    /// Stopping everything walks the owner's tasks from the last: a finally block that stops an earlier
    /// task or starts a new one neither cuts the walk short nor has its new task stopped.
    /// </summary>
    [Fact]
    public void StoppingAllTasksReachesEveryOneEvenWhenAFinallyBlockStopsOrStartsOthers()
    {
        FrameTask first = owner.StartTask(Frames(100));
        FrameTask middle = owner.StartTask(Frames(100));
        FrameTask started = default;
        FrameTask last = owner.StartTask(Tidying());
        harness.Step();

        // The last task goes first, and its finally block stops the middle task and adds a new one
        // while the walk is still under way. The first task must still be reached and the new one
        // left running.
        owner.StopAllTasks();

        Assert.False(first.IsRunning);
        Assert.False(middle.IsRunning);
        Assert.False(last.IsRunning);
        Assert.True(started.IsRunning);

        IEnumerator<Wait> Tidying()
        {
            try
            {
                while (true)
                {
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                middle.Stop();
                started = owner.StartTask(Frames(100));
            }
        }
    }

    public static TheoryData<string> StopWays => new() { "handle", "component", "stop all", "itself", "deactivate" };

    [Theory]
    [MemberData(nameof(StopWays))]
    public void AStoppedTaskNeverRunsAgainAndItsFinallyBlocksRun(string way)
    {
        int steps = 0;
        bool cleanedUp = false;
        // Assigned before StartTask because the iterator captures it and the compiler needs a
        // definite value; the real handle is in place long before the fourth step reads it.
        FrameTask task = default;
        task = owner.StartTask(Counting());
        FrameTask other = owner.StartTask(Frames(100));
        // The start makes step 1 and these two frames steps 2 and 3, so the extra Step in the
        // "itself" case is the one that reaches 4.
        harness.Step(2);

        switch (way)
        {
            case "handle": task.Stop(); break;
            case "component": owner.StopTask(task); break;
            case "stop all": owner.StopAllTasks(); break;
            case "itself": harness.Step(); break;
            case "deactivate": owner.SceneObject.SetActive(false); break;
        }

        int stepsWhenStopped = steps;
        harness.Step(3);

        Assert.False(task.IsRunning);
        Assert.True(cleanedUp);
        Assert.Equal(stepsWhenStopped, steps);
        // Stopping through one task's handle leaves its neighbours running; stopping all tasks or
        // deactivating the object ends them too.
        Assert.Equal(way is "handle" or "component" or "itself", other.IsRunning);

        IEnumerator<Wait> Counting()
        {
            try
            {
                while (true)
                {
                    steps++;
                    if (way == "itself" && steps == 4)
                    {
                        // Stop returns into a body that is still running, which goes on to the
                        // yield below. The task must not be resumed from there, yet its finally
                        // block must run.
                        task.Stop();
                    }

                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                cleanedUp = true;
            }
        }
    }

    [Fact]
    public void TasksCannotStartOnAnInactiveObjectOrBeStoppedByAStranger()
    {
        Recorder stranger = Recorder.Add(Scene.CreateObject("stranger"), [], "stranger");
        FrameTask task = owner.StartTask(Frames(10));
        owner.SceneObject.SetActive(false);

        Assert.Throws<InvalidOperationException>(() => owner.StartTask(Frames(1)));
        // Ownership is checked even though deactivation has already ended the task. The owner
        // itself may pass an ended handle without an exception, as the stale-handle test does.
        Assert.Throws<ArgumentException>(() => stranger.StopTask(task));
    }

    [Fact]
    public void AHandleKeptPastItsTaskNeitherSeesNorStopsTheTaskThatReusesItsRecord()
    {
        FrameTask stale = owner.StartTask(Frames(1));
        // Frames(1) ends in the first of these frames; the second leaves time for its record to be
        // swept.
        harness.Step(2);
        Assert.False(stale.IsRunning);

        // The ended task's record has been swept into the pool, so this start takes it over.
        FrameTask fresh = owner.StartTask(Frames(100));
        bool passed = false;
        owner.StartTask(WaitForStale());
        Assert.True(passed, "waiting for an ended task must not wait for the next task in its record");
        // Both ways of stopping must do nothing with a stale handle, or they would end the
        // unrelated task that now uses the record.
        stale.Stop();
        owner.StopTask(stale);
        harness.Step();

        Assert.True(fresh.IsRunning);
        Assert.False(stale.IsRunning);
        Assert.NotEqual(stale, fresh);

        IEnumerator<Wait> WaitForStale()
        {
            yield return Wait.For(stale);
            passed = true;
        }
    }

    [Fact]
    public void ARecordReusedWithinAFrameIsResumedAtThatFramesEndOnlyForItsNewRun()
    {
        int steps = 0;
        owner.Hook = (self, phase) =>
        {
            if (phase == "Update" && Scene.Time.FrameCount == 1)
            {
                // Runs the body to its first wait, making steps 1, and stops it while it is
                // waiting for the frame's end.
                self.StartTask(Counting()).Stop();
            }
        };

        // After the task pass has pooled the stopped task's record, and before the frame's end.
        Scene.AfterTasks += () =>
        {
            if (Scene.Time.FrameCount == 1)
            {
                owner.StartTask(Counting());
            }
        };
        harness.Step();

        // Two starts' first steps, then one end-of-frame step of the second task, not two.
        Assert.Equal(3, steps);

        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                steps++;
                yield return Wait.EndOfFrame;
            }
        }
    }

    [Fact]
    public void PlayingARoutineAgainEndsTheRunningPlayAndStartsOverFromItsFirstStep()
    {
        var routine = new CountingRoutine(3);
        FrameTask first = routine.Play(owner);
        harness.Step();
        // Play makes step 1 at once and the frame makes step 2, so the second Play interrupts a
        // routine with one step left.
        Assert.Equal([1, 2], routine.Steps);

        FrameTask second = routine.Play(owner);
        // Play has already made step 1; two frames make steps 2 and 3, a third ends the routine,
        // and the rest are spare.
        harness.Step(5);

        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        Assert.Equal([1, 2, 1, 2, 3], routine.Steps);
        Assert.Equal(2, routine.Rewinds);
        Assert.Equal(0, Scene.RunningTaskCount);
    }

    /// <summary>Counts its steps from 1 each play and ends after the last one.</summary>
    private sealed class CountingRoutine(int length) : Routine
    {
        private int step;

        public List<int> Steps { get; } = [];

        public int Rewinds { get; private set; }

        /// <summary>
        /// Must reset the whole position, because the same object is reused: without it a second
        /// play would go on from where the first was cut off.
        /// </summary>
        protected override void Rewind(Component owner)
        {
            step = 0;
            Rewinds++;
        }

        /// <summary>
        /// True means another step was made and the task should pause on the wait; false ends the
        /// play. The out value has to be set in both cases, so it is assigned first.
        /// </summary>
        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            if (step == length)
            {
                return false;
            }

            Steps.Add(++step);
            return true;
        }
    }

    /// <summary>
    /// Does nothing but wait the given number of frames. Started before any step, Frames(n) ends in
    /// frame n, and Frames(0) ends inside StartTask.
    /// </summary>
    private static IEnumerator<Wait> Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return Wait.NextFrame;
        }
    }
}
