namespace Tidefinder.Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, ordered children, a transform and components.
/// Objects are made by <see cref="Scene.CreateObject"/>, <see cref="Scene.Instantiate"/> or
/// <see cref="Scene.Clone"/> and ended by <see cref="Scene.Destroy"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];

    // The components that draw, in the order added: the frame's render walk asks only these.
    private readonly List<Component> renderSources = [];
    private string _name;
    private string _tag = "Untagged";

    internal SceneObject(Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Scene = scene;
        this._name = name;
        Transform = new Transform(this);
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Tag
    {
        get => _tag;
        set => _tag = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and under active parents (and neither being built nor destroyed).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public SceneObject? Parent { get; internal set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public Transform Transform { get; }

    public Scene Scene { get; }

    /// <summary>The prefab that built this object, so it can be cloned; null for objects made by hand.</summary>
    public Prefab? Prefab { get; internal set; }

    /// <summary>True once the destruction has been settled; a destroyed object takes no further changes.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for and is waiting for the frame's settle point.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>A prefab is still building it: held inactive so nothing wakes half-built.</summary>
    internal bool UnderConstruction { get; set; }

    /// <summary>Its destruction is being settled: held inactive so its components get OnDisable first.</summary>
    internal bool Dying { get; set; }

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    /// <summary>The components that are <see cref="IRenderSource"/>s, in the order added.</summary>
    internal List<Component> RenderSourceList => renderSources;

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (ActiveSelf == active)
        {
            return;
        }

        ActiveSelf = active;
        Scene.RefreshActivation(this);
    }

    /// <summary>
    /// Moves this object to the end of <paramref name="parent"/>'s children (or of the scene's roots).
    /// With <paramref name="keepWorldPosition"/> its world position, rotation and scale stay as they were;
    /// otherwise its local values stay and the world ones follow the new parent.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        ThrowIfDestroyed();
        Scene.Reparent(this, parent, keepWorldPosition);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Attaches a component made by its own constructor, so what it holds can be handed to it once, at
    /// creation, and kept in fields that are never empty. It runs the same lifecycle as one made here.
    /// </summary>
    /// <exception cref="InvalidOperationException">The component is already on an object.</exception>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        ThrowIfDestroyed();
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already on an object; a component lives on one object.");
        }

        component.Attach(this);
        _components.Add(component);
        if (component is IRenderSource)
        {
            renderSources.Add(component);
        }

        Scene.RefreshComponent(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, for an object built to carry one.</summary>
    /// <exception cref="InvalidOperationException">The object carries none; the message names the object and the type.</exception>
    public T GetRequiredComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"The object '{Name}' carries no {typeof(T).Name}.");

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>This object's components first, then its children's, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            T? found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Clears <paramref name="results"/>, then fills it in the order of <see cref="GetComponentInChildren{T}"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Collect(results, includeInactive);
    }

    public override string ToString() => _name;

    private void Collect<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
            {
                results.Add(match);
            }
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].Collect(results, includeInactive);
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Scene object '{_name}' has been destroyed.");
        }
    }
}
