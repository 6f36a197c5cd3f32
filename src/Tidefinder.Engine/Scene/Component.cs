namespace Tidefinder.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// The lifecycle, in the order the scene calls it:
/// <list type="number">
/// <item><see cref="Awake"/>, once: inside <see cref="SceneObject.AddComponent{T}"/> when the object is
/// active in the hierarchy, otherwise when the object first becomes so. It runs whether or not the
/// component is enabled.</item>
/// <item><see cref="OnEnable"/>, right after <see cref="Awake"/> and again each time the component becomes
/// active and enabled; every <see cref="OnEnable"/> is paired with a later <see cref="OnDisable"/>.</item>
/// <item><see cref="Start"/>, once, at the start of the first frame after the component became active and
/// enabled (components start in the order their <see cref="OnEnable"/> ran; one enabled during the start
/// pass starts in that same pass). A component disabled before that frame starts when next enabled.</item>
/// <item><see cref="Update"/>, every frame while active and enabled, in the order the components started.</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled. If its object was deactivated, its
/// frame tasks are stopped right after; disabling the component alone leaves them running.</item>
/// <item><see cref="OnDestroy"/>, once, when its object's destruction is settled (after
/// <see cref="OnDisable"/>), and only if <see cref="Awake"/> ran.</item>
/// </list>
/// Awake, OnEnable and OnDisable run at the call that causes them, even in the middle of a frame; what a
/// frame iterates (the started components, the tasks) only changes at points of the frame that
/// <see cref="Scene.Step"/> lists.
/// </remarks>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    // The last of this component's running tasks; the rest hang off it through their records.
    private TaskSlot? lastTask;

    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException(
            $"{GetType().Name} is not on a scene object; create components with SceneObject.AddComponent.");

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public Time Time => SceneObject.Scene.Time;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is not null)
            {
                _sceneObject.Scene.RefreshComponent(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is { ActiveInHierarchy: true };

    internal bool Awoken { get; set; }

    /// <summary>OnEnable has run and no OnDisable since.</summary>
    internal bool EnableNotified { get; set; }

    internal bool Started { get; set; }

    /// <summary>Its type has an Update of its own; one that has not is never called for it.</summary>
    internal bool HasOwnUpdate { get; private set; }

    internal bool QueuedForStart { get; set; }

    internal bool IsDestroyed { get; set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first wait; the frame loop resumes it from then on.
    /// Starting allocates nothing once the scene has pooled enough ended tasks, so a <see cref="Routine"/>
    /// played again (rather than a new iterator per event) keeps an event free of garbage.
    /// </summary>
    public FrameTask StartTask(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || _sceneObject is not { ActiveInHierarchy: true })
        {
            throw new InvalidOperationException(
                $"{GetType().Name} on '{_sceneObject?.Name}' cannot start a frame task while its object is inactive or destroyed.");
        }

        return _sceneObject.Scene.Tasks.Start(this, routine);
    }

    /// <summary>Stops a task this component started; one that has already ended is left alone.</summary>
    public void StopTask(FrameTask task)
    {
        if (task.Owner is not null && !ReferenceEquals(task.Owner, this))
        {
            throw new ArgumentException("The task belongs to another component.", nameof(task));
        }

        task.Stop();
    }

    public void StopAllTasks()
    {
        // From the back: each stop takes the task out of the chain, and a routine's finally block may
        // start another task, which joins after the one the walk began from and is left running.
        TaskSlot? task = lastTask;
        while (task is not null)
        {
            task.End();

            // Read after the stop: an unlinked record keeps pointing at the one that was before it, so
            // a finally block that stopped that one too does not cut the walk short.
            task = task.OwnerPrevious;
        }
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    internal void Attach(SceneObject sceneObject)
    {
        this._sceneObject = sceneObject;
        HasOwnUpdate = UpdateOverrides.Has(GetType());
    }

    internal bool IsAttached => _sceneObject is not null;

    internal void TrackTask(TaskSlot task)
    {
        task.OwnerPrevious = lastTask;
        task.OwnerNext = null;
        if (lastTask is not null)
        {
            lastTask.OwnerNext = task;
        }

        lastTask = task;
    }

    internal void ForgetTask(TaskSlot task)
    {
        TaskSlot? previous = task.OwnerPrevious;
        TaskSlot? next = task.OwnerNext;
        if (previous is not null)
        {
            previous.OwnerNext = next;
        }

        if (next is not null)
        {
            next.OwnerPrevious = previous;
        }
        else if (ReferenceEquals(lastTask, task))
        {
            lastTask = previous;
        }

        task.OwnerNext = null;
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);
}
