using Tidefinder.Engine.Input;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine;

/// <summary>
/// The world of scene objects and the frame loop that drives them.
/// </summary>
/// <remarks>
/// One <see cref="Step"/>, in this order:
/// <list type="number">
/// <item>the clock advances (clamped to <see cref="Time.MaxDeltaTime"/>) and input edges are latched;</item>
/// <item>work posted to <see cref="MainThread"/> before this point runs;</item>
/// <item>components waiting to start get <c>Start</c>;</item>
/// <item><see cref="BeforeUpdate"/>: the seam for input polling and physics steps;</item>
/// <item><c>Update</c> of every started, active and enabled component (one whose type keeps the empty
/// <c>Update</c> it inherits is not called);</item>
/// <item>the frame-task pass;</item>
/// <item><see cref="AfterTasks"/>: the seam for UI events and layout;</item>
/// <item>destroys asked for so far are settled;</item>
/// <item><see cref="RenderList"/> takes the main camera's view, is refilled and sorted, then <see cref="RenderReady"/> is raised (the host draws the list once the step has returned);</item>
/// <item>tasks waiting for the end of the frame resume, and destroys they asked for are settled.</item>
/// </list>
/// Components enabled during steps 4 to 10 start in the next frame. Outside a step nothing is being
/// iterated, so <see cref="Destroy"/> then takes effect at once.
/// </remarks>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<Component> pendingStart = [];
    // Started components that have an Update of their own, in the order they started.
    private readonly List<Component> updating = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly Stack<List<SceneObject>> objectListPool = new();
    private readonly Stack<List<Component>> componentListPool = new();
    private bool inFrame;
    private bool settling;
    private bool componentsDestroyed;

    public Scene()
        : this(new SeededRandom())
    {
    }

    public Scene(IRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Random = random;
        Time = new Time();
        Tasks = new TaskScheduler(Time);
    }

    /// <summary>Seam for the input poll and the physics steps: after starts, before updates.</summary>
    public event Action? BeforeUpdate;

    /// <summary>Seam for the UI pass: after the frame tasks, before destroys settle and the render list fills.</summary>
    public event Action? AfterTasks;

    /// <summary>The render list is filled and sorted, before the end-of-frame waits resume; the host draws it once the step has returned.</summary>
    public event Action? RenderReady;

    public Time Time { get; }

    public IRandom Random { get; }

    public InputState Input { get; } = new();

    /// <summary>The game view's size and safe area, fed by the host.</summary>
    public ScreenState Screen { get; } = new();

    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;

    /// <summary>Background work hands its results back here; drained once at the start of every frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    public RenderList RenderList { get; } = new();

    /// <summary>The active and enabled cameras; the main one decides <see cref="RenderList.WorldToView"/> each frame.</summary>
    public CameraSet Cameras { get; } = new();

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Frame tasks still running; for tests and diagnostics.</summary>
    public int RunningTaskCount => Tasks.RunningCount;

    internal TaskScheduler Tasks { get; }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckParent(parent);
        var created = new SceneObject(this, name);
        Attach(created, parent);
        RefreshActivation(created);
        return created;
    }

    /// <summary>Builds a fresh copy of <paramref name="prefab"/> under <paramref name="parent"/> (a root when null).</summary>
    public SceneObject Instantiate(Prefab prefab, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return Build(prefab, parent, null);
    }

    /// <summary>
    /// Builds a fresh copy of the prefab that built <paramref name="template"/>, taking the template's
    /// name, tag, active flag and local position, rotation and scale. The copy wakes only once all of that
    /// is in place, so an inactive template gives a copy that has not woken yet.
    /// </summary>
    public SceneObject Clone(SceneObject template, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        Prefab prefab = template.Prefab ?? throw new ArgumentException(
            $"'{template.Name}' was not built by a prefab, so there is nothing to clone it from.", nameof(template));
        return Build(prefab, parent, template);
    }

    /// <summary>Inside a frame the destruction waits for the frame's settle point; outside one it happens now.</summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Scene != this)
        {
            throw new ArgumentException($"'{obj.Name}' belongs to another scene.", nameof(obj));
        }

        if (obj.IsDestroyed || obj.DestroyPending)
        {
            return;
        }

        obj.DestroyPending = true;
        destroyQueue.Add(obj);
        if (!inFrame && !settling)
        {
            SettleDestroys();
        }
    }

    /// <summary>The first object of that name, depth first in hierarchy order, active or not; never one being destroyed.</summary>
    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject? found = Find(roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void Step(float frameSeconds)
    {
        if (inFrame)
        {
            throw new InvalidOperationException("Step was called from inside a frame.");
        }

        inFrame = true;
        try
        {
            Time.Advance(frameSeconds);
            Input.BeginFrame();
            MainThread.Drain();
            RunStarts();
            BeforeUpdate?.Invoke();
            RunUpdates();
            Tasks.RunFramePass();
            AfterTasks?.Invoke();
            SettleDestroys();
            FillRenderList();
            RenderReady?.Invoke();
            Tasks.RunEndOfFrame();
            SettleDestroys();
        }
        finally
        {
            inFrame = false;
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> frame tasks running at once before play, so a busier moment
    /// than any met so far (several digs, hits and pop-ups together) starts its tasks without allocating.
    /// </summary>
    public void ReserveFrameTasks(int count) => Tasks.Reserve(count);

    /// <summary>Tells every active and enabled component that the application was paused or resumed.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        List<Component> targets = RentComponents();
        for (int i = 0; i < roots.Count; i++)
        {
            CollectActiveEnabled(roots[i], targets);
        }

        // Handlers may change the scene; each one is asked again whether it is still active and enabled.
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].IsActiveAndEnabled)
            {
                targets[i].InvokeOnApplicationPause(paused);
            }
        }

        ReturnComponents(targets);
    }

    /// <summary>
    /// Brings a component's lifecycle in line with its state: Awake when first active, then OnEnable or
    /// OnDisable when being active and enabled changed. Safe to call any number of times.
    /// </summary>
    internal void RefreshComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        SceneObject owner = component.SceneObject;
        if (owner.ActiveInHierarchy && !component.Awoken)
        {
            component.Awoken = true;
            component.InvokeAwake();
        }

        bool wanted = component.Enabled && owner.ActiveInHierarchy && !component.IsDestroyed;
        if (wanted && !component.EnableNotified)
        {
            component.EnableNotified = true;
            if (!component.Started && !component.QueuedForStart)
            {
                component.QueuedForStart = true;
                pendingStart.Add(component);
            }

            component.InvokeOnEnable();
        }
        else if (!wanted && component.EnableNotified)
        {
            component.EnableNotified = false;
            component.InvokeOnDisable();
        }
    }

    /// <summary>
    /// Recomputes <see cref="SceneObject.ActiveInHierarchy"/> below <paramref name="changed"/>, then runs the
    /// lifecycle of every object whose state flipped, parents before children. All flags are updated
    /// before the first callback, so a callback sees the whole subtree's final state.
    /// </summary>
    internal void RefreshActivation(SceneObject changed)
    {
        List<SceneObject> flipped = RentObjects();
        CollectFlips(changed, flipped);
        for (int i = 0; i < flipped.Count; i++)
        {
            SceneObject obj = flipped[i];
            List<Component> components = obj.ComponentList;
            for (int c = 0; c < components.Count; c++)
            {
                Component component = components[c];
                RefreshComponent(component);
                if (!obj.ActiveInHierarchy)
                {
                    component.StopAllTasks();
                }
            }
        }

        ReturnObjects(flipped);
    }

    internal void Reparent(SceneObject obj, SceneObject? parent, bool keepWorldPosition)
    {
        CheckParent(parent);
        for (SceneObject? ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == obj)
            {
                throw new ArgumentException($"'{obj.Name}' cannot be put under itself or its own child.", nameof(parent));
            }
        }

        if (obj.Parent == parent)
        {
            return;
        }

        Transform transform = obj.Transform;
        var position = transform.Position;
        float rotation = transform.Rotation;
        var scale = transform.LossyScale;

        (obj.Parent is null ? roots : obj.Parent.ChildList).Remove(obj);
        Attach(obj, parent);
        transform.MarkDirty();
        if (keepWorldPosition)
        {
            transform.Position = position;
            transform.Rotation = rotation;
            transform.SetLossyScale(scale);
        }

        RefreshActivation(obj);
    }

    private static bool ComputeActive(SceneObject obj) =>
        obj.ActiveSelf && !obj.UnderConstruction && !obj.Dying && (obj.Parent?.ActiveInHierarchy ?? true);

    private static void CollectFlips(SceneObject obj, List<SceneObject> flipped)
    {
        bool active = ComputeActive(obj);
        if (active == obj.ActiveInHierarchy)
        {
            // Children follow their parent's state, so an unchanged parent leaves them unchanged too.
            return;
        }

        obj.ActiveInHierarchy = active;
        flipped.Add(obj);
        List<SceneObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectFlips(children[i], flipped);
        }
    }

    private static SceneObject? Find(SceneObject obj, string name)
    {
        if (obj.DestroyPending)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        List<SceneObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? found = Find(children[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectActiveEnabled(SceneObject obj, List<Component> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsActiveAndEnabled)
            {
                results.Add(components[i]);
            }
        }

        List<SceneObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectActiveEnabled(children[i], results);
        }
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> results)
    {
        results.Add(obj);
        List<SceneObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i], results);
        }
    }

    private void CheckParent(SceneObject? parent)
    {
        if (parent is null)
        {
            return;
        }

        if (parent.Scene != this)
        {
            throw new ArgumentException($"'{parent.Name}' belongs to another scene.", nameof(parent));
        }

        if (parent.IsDestroyed)
        {
            throw new ArgumentException($"'{parent.Name}' has been destroyed.", nameof(parent));
        }
    }

    private void Attach(SceneObject obj, SceneObject? parent)
    {
        obj.Parent = parent;
        (parent is null ? roots : parent.ChildList).Add(obj);
    }

    private SceneObject Build(Prefab prefab, SceneObject? parent, SceneObject? template)
    {
        CheckParent(parent);
        var built = new SceneObject(this, prefab.Name) { Prefab = prefab, UnderConstruction = true };
        Attach(built, parent);
        try
        {
            prefab.Build(built);
        }
        catch
        {
            // Nothing in the copy has woken, so it goes without callbacks.
            DestroyNow(built);
            throw;
        }

        if (template is not null)
        {
            built.Name = template.Name;
            built.Tag = template.Tag;
            built.Transform.LocalPosition = template.Transform.LocalPosition;
            built.Transform.LocalRotation = template.Transform.LocalRotation;
            built.Transform.LocalScale = template.Transform.LocalScale;
            built.SetActive(template.ActiveSelf);
        }

        built.UnderConstruction = false;
        RefreshActivation(built);
        return built;
    }

    private void RunStarts()
    {
        // Counted afresh each round: a component enabled by a Start joins this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            Component component = pendingStart[i];
            component.QueuedForStart = false;
            if (component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            component.Started = true;
            if (component.HasOwnUpdate)
            {
                updating.Add(component);
            }

            component.InvokeStart();
        }

        pendingStart.Clear();
    }

    private void RunUpdates()
    {
        // Only the start pass adds to this list and only settling removes from it, so it holds still here.
        int count = updating.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = updating[i];
            if (component.IsActiveAndEnabled)
            {
                component.InvokeUpdate();
            }
        }
    }

    private void SettleDestroys()
    {
        // A destroy asked for by an OnDestroy joins the queue and is settled in this same loop.
        settling = true;
        try
        {
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                DestroyNow(destroyQueue[i]);
            }
        }
        finally
        {
            settling = false;
            destroyQueue.Clear();
        }

        if (componentsDestroyed)
        {
            componentsDestroyed = false;
            updating.RemoveAll(static component => component.IsDestroyed);
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // First everything in it goes inactive (OnDisable, tasks stopped), then OnDestroy, parents first.
        obj.Dying = true;
        RefreshActivation(obj);

        List<SceneObject> subtree = RentObjects();
        CollectSubtree(obj, subtree);
        for (int i = 0; i < subtree.Count; i++)
        {
            SceneObject dying = subtree[i];
            dying.Dying = true;
            List<Component> components = dying.ComponentList;
            for (int c = 0; c < components.Count; c++)
            {
                Component component = components[c];
                if (component.IsDestroyed)
                {
                    continue;
                }

                component.StopAllTasks();
                if (component.Awoken)
                {
                    component.InvokeOnDestroy();
                }

                component.IsDestroyed = true;
                componentsDestroyed = true;
            }
        }

        (obj.Parent is null ? roots : obj.Parent.ChildList).Remove(obj);
        for (int i = 0; i < subtree.Count; i++)
        {
            subtree[i].IsDestroyed = true;
            subtree[i].DestroyPending = true;
        }

        ReturnObjects(subtree);
    }

    private void FillRenderList()
    {
        RenderList.Clear();

        // Taken after the UI pass, where camera fits run, so the frame is drawn through this frame's fit.
        // With no camera the list keeps whatever mapping it was last given.
        Camera? main = Cameras.Main;
        if (main is not null)
        {
            RenderList.WorldToView = main.WorldToView;
        }

        for (int i = 0; i < roots.Count; i++)
        {
            Render(roots[i]);
        }

        RenderList.Sort();
    }

    private void Render(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        List<Component> sources = obj.RenderSourceList;
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].Enabled)
            {
                ((IRenderSource)sources[i]).Render(RenderList);
            }
        }

        List<SceneObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Render(children[i]);
        }
    }

    private List<SceneObject> RentObjects() => objectListPool.Count > 0 ? objectListPool.Pop() : [];

    private void ReturnObjects(List<SceneObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }

    private List<Component> RentComponents() => componentListPool.Count > 0 ? componentListPool.Pop() : [];

    private void ReturnComponents(List<Component> list)
    {
        list.Clear();
        componentListPool.Push(list);
    }
}
