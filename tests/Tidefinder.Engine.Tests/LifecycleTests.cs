/*
 * Checks the order in which a scene calls its components' lifecycle methods, and how activation,
 * destruction and tasks affect it. Recorders append "name.Phase" entries to the shared log, and
 * tests clear it between stages so that each assertion sees only the calls since then. Some calls
 * come at once from AddComponent, SetActive or Destroy, while Start and Update need a harness
 * step.
 */
namespace Tidefinder.Engine.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the scene and the log start
    /// empty every time.
    /// </summary>
    private readonly SceneHarness harness = new();
    private readonly List<string> log = [];

    private Scene Scene => harness.Scene;

    [Fact]
    public void ComponentsAddedDuringEachPhaseJoinInAFixedOrder()
    {
        SceneObject obj = Scene.CreateObject("host");
        bool addedInUpdate = false;
        // The recorder logs a phase before it runs this callback, so whatever a nested
        // AddComponent triggers appears after A's own entry.
        Recorder.Add(obj, log, "A", (self, phase) =>
        {
            switch (phase)
            {
                case "Awake":
                    Recorder.Add(obj, log, "B");
                    break;
                case "OnEnable":
                    Recorder.Add(obj, log, "C");
                    break;
                case "Start":
                    Recorder.Add(obj, log, "D");
                    break;
                // The flag limits this to one addition; without it A would add another E every
                // frame.
                case "Update" when !addedInUpdate:
                    addedInUpdate = true;
                    Recorder.Add(obj, log, "E");
                    break;
            }
        });

        // Awake and OnEnable happen inside AddComponent; a component nested in another's Awake is
        // enabled first, so it also starts and updates first.
        Assert.Equal(["A.Awake", "B.Awake", "B.OnEnable", "A.OnEnable", "C.Awake", "C.OnEnable"], log);

        log.Clear();
        harness.Step();
        // D is added while Start calls are running and is still started in that pass, so it
        // updates in the same frame. E arrives during the updates: it wakes at once, but its Start
        // and first Update wait for the next frame.
        Assert.Equal(
            [
                "B.Start", "A.Start", "D.Awake", "D.OnEnable", "C.Start", "D.Start",
                "B.Update", "A.Update", "E.Awake", "E.OnEnable", "C.Update", "D.Update",
            ],
            log);

        log.Clear();
        harness.Step();
        Assert.Equal(["E.Start", "B.Update", "A.Update", "C.Update", "D.Update", "E.Update"], log);
    }

    [Fact]
    public void DeactivationPassesDownTheHierarchyAndReactivationDoesNotWakeOrStartAgain()
    {
        SceneObject parent = Scene.CreateObject("parent");
        SceneObject child = Scene.CreateObject("child", parent);
        SceneObject grandchild = Scene.CreateObject("grandchild", child);
        Recorder.Add(parent, log, "P");
        Recorder.Add(child, log, "C");
        Recorder.Add(grandchild, log, "G");
        harness.Step();

        log.Clear();
        // Deactivation changes only the parent's own flag. The descendants lose ActiveInHierarchy
        // but keep ActiveSelf, and their components are disabled from the top down.
        parent.SetActive(false);
        Assert.Equal(["P.OnDisable", "C.OnDisable", "G.OnDisable"], log);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(grandchild.ActiveSelf);

        log.Clear();
        harness.Step();
        // Switching the child off under an inactive parent logs nothing, as C is already disabled.
        // It does keep C and G off when the parent comes back, so only P is enabled.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["P.OnEnable"], log);
        Assert.False(grandchild.ActiveInHierarchy);

        log.Clear();
        child.SetActive(true);
        harness.Step();
        Assert.Equal(["C.OnEnable", "G.OnEnable", "P.Update", "C.Update", "G.Update"], log);

        log.Clear();
        // Between frames, Destroy takes effect before it returns. The whole subtree is disabled
        // first, and only then does any component get OnDestroy.
        Scene.Destroy(parent);
        Assert.Equal(
            ["P.OnDisable", "C.OnDisable", "G.OnDisable", "P.OnDestroy", "C.OnDestroy", "G.OnDestroy"],
            log);
        Assert.True(grandchild.IsDestroyed);
        Assert.Empty(Scene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => grandchild.SetActive(true));
    }

    [Fact]
    public void AwakeWaitsForTheFirstActivationAndStartForTheFirstEnable()
    {
        SceneObject obj = Scene.CreateObject("sleeper");
        obj.SetActive(false);
        Recorder.Add(obj, log, "A");
        Recorder disabled = Recorder.Add(obj, log, "B");
        disabled.Enabled = false;
        // N joins below an inactive parent, so it cannot wake before its own object is switched
        // off as well. It then stays asleep when the parent is activated.
        Recorder.Add(Scene.CreateObject("never", obj), log, "N").SceneObject.SetActive(false);
        Assert.Empty(log);

        obj.SetActive(true);
        harness.Step();
        // B wakes with its object although it is disabled, but OnEnable and Start wait until it is
        // enabled.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "A.Start", "A.Update"], log);

        log.Clear();
        disabled.Enabled = true;
        harness.Step();
        Assert.Equal(["B.OnEnable", "B.Start", "A.Update", "B.Update"], log);

        // Only components that woke get OnDestroy.
        log.Clear();
        Scene.Destroy(obj);
        Assert.Equal(["A.OnDisable", "B.OnDisable", "A.OnDestroy", "B.OnDestroy"], log);
    }

    [Fact]
    public void DestroyDuringAFrameSettlesAfterTheFrameLogicAndBeforeDrawing()
    {
        SceneObject killer = Scene.CreateObject("killer");
        SceneObject victim = Scene.CreateObject("victim");
        // Starts as a non-null object, so the null asserted below proves that the lookup ran and
        // no longer found the victim.
        SceneObject found = killer;
        Recorder.Add(killer, log, "K", (_, phase) =>
        {
            if (phase == "Update" && Scene.Time.FrameCount == 2)
            {
                Scene.Destroy(victim);
                found = Scene.Find("victim")!;
            }
        });
        Recorder.Add(victim, log, "V");
        Scene.AfterTasks += () => log.Add("AfterTasks");
        Scene.RenderReady += () => log.Add("RenderReady");
        harness.Step();

        log.Clear();
        harness.Step();
        // Find stops returning the victim at once, yet V still gets its Update in this frame. Its
        // OnDisable and OnDestroy wait until after AfterTasks and come before RenderReady.
        Assert.Equal(["K.Update", "V.Update", "AfterTasks", "V.OnDisable", "V.OnDestroy", "RenderReady"], log);
        Assert.Null(found);
        Assert.True(victim.IsDestroyed);
        Assert.Equal([killer], Scene.RootObjects);
    }

    /// <summary>
    /// Each row gives the change, the calls A must log, and whether its task keeps running.
    /// Disabling just the component is the only change the task survives.
    /// </summary>
    public static TheoryData<string, string[], bool> StateChanges => new()
    {
        { "disable component", ["A.OnDisable"], true },
        { "deactivate object", ["A.OnDisable"], false },
        { "deactivate parent", ["A.OnDisable"], false },
        { "move under inactive", ["A.OnDisable"], false },
        { "destroy object", ["A.OnDisable", "A.OnDestroy"], false },
        { "destroy parent", ["A.OnDisable", "A.OnDestroy"], false },
    };

    [Theory]
    [MemberData(nameof(StateChanges))]
    public void EachWayOfLeavingTheFrameDisablesOnceAndOnlyDeactivationStopsTasks(
        string change, string[] expected, bool taskSurvives)
    {
        SceneObject parent = Scene.CreateObject("parent");
        SceneObject obj = Scene.CreateObject("obj", parent);
        SceneObject shelf = Scene.CreateObject("shelf");
        shelf.SetActive(false);
        Recorder recorder = Recorder.Add(obj, log, "A");
        // The task never finishes by itself, so finding it stopped later points to the state
        // change.
        FrameTask task = recorder.StartTask(Forever());
        harness.Step();

        log.Clear();
        switch (change)
        {
            case "disable component": recorder.Enabled = false; break;
            case "deactivate object": obj.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "move under inactive": obj.SetParent(shelf); break;
            case "destroy object": Scene.Destroy(obj); break;
            case "destroy parent": Scene.Destroy(parent); break;
        }

        // The extra frames would reveal a second OnDisable or a stray Update in the log.
        harness.Step(2);
        Assert.Equal(expected, log);
        Assert.Equal(taskSurvives, task.IsRunning);
        Assert.False(recorder.IsActiveAndEnabled);
    }

    [Fact]
    public void ApplicationPauseReachesOnlyActiveEnabledComponents()
    {
        Recorder.Add(Scene.CreateObject("on"), log, "A");
        Recorder.Add(Scene.CreateObject("off"), log, "B").Enabled = false;
        Recorder hidden = Recorder.Add(Scene.CreateObject("hidden"), log, "C");
        hidden.SceneObject.SetActive(false);
        log.Clear();

        // No frame has run yet, so A is notified although it has not started; being active and
        // enabled is enough.
        Scene.NotifyApplicationPause(true);
        Scene.NotifyApplicationPause(false);

        Assert.Equal(["A.Pause", "A.Resume"], log);
    }

    [Fact]
    public void AComponentMadeByItsConstructorLivesOnOneObjectOnly()
    {
        Recorder recorder = Recorder.Add(Scene.CreateObject("first"), log, "A");
        SceneObject second = Scene.CreateObject("second");

        // The refused call must leave everything as it was: the recorder keeps its first object,
        // the second gains nothing, and no further callback is logged.
        Assert.Throws<InvalidOperationException>(() => second.AddComponent(recorder));
        Assert.Equal("first", recorder.SceneObject.Name);
        Assert.Null(second.GetComponent<Recorder>());
        Assert.Equal(["A.Awake", "A.OnEnable"], log);
    }

    [Fact]
    public void AnUpdateInheritedFromABaseClassRunsEveryFrameAsADeclaredOneDoes()
    {
        SceneObject obj = Scene.CreateObject("host");
        Counter declared = obj.AddComponent<Counter>();
        InheritingCounter inherited = obj.AddComponent<InheritingCounter>();

        harness.Step(3);

        // Both start and update within the first frame, so three steps give three updates. The
        // inheriting class declares no Update itself and would stay at 0 if only declared methods
        // counted.
        Assert.Equal((3, 3), (declared.Updates, inherited.Updates));
    }

    private static IEnumerator<Wait> Forever()
    {
        while (true)
        {
            yield return Wait.NextFrame;
        }
    }

    private class Counter : Component
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    private sealed class InheritingCounter : Counter
    {
    }
}
