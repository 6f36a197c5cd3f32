namespace Tidefinder.Engine;

/// <summary>
/// A single instance made from the project's data and alive for the whole application.
/// "Loaded" means enabled: <see cref="Load"/> runs the load hook each time the asset becomes
/// enabled, so an asset that persists something reads it again after a disable/enable cycle.
/// Services an asset needs (its store, its remote config) arrive through its constructor.
/// </summary>
public abstract class SharedAsset
{
    protected SharedAsset(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; private set; }

    public void Load()
    {
        if (IsLoaded)
        {
            return;
        }

        IsLoaded = true;
        OnLoaded();
    }

    public void Unload()
    {
        if (!IsLoaded)
        {
            return;
        }

        IsLoaded = false;
        OnUnloaded();
    }

    protected virtual void OnLoaded()
    {
    }

    protected virtual void OnUnloaded()
    {
    }

    public override string ToString() => Name;
}
