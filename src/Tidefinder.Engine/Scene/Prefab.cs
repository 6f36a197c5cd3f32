namespace Tidefinder.Engine;

/// <summary>
/// A recipe for a scene object: the builder adds the components and children of one fresh copy.
/// The scene runs the builder with the copy held inactive, so no component wakes before the whole
/// copy (and any placement taken from a template) is in place.
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        Build = build;
    }

    public string Name { get; }

    internal Action<SceneObject> Build { get; }

    public override string ToString() => Name;
}
