using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.State;

/// <summary>Whether the tutorial is done, kept across launches. It is completed once and never undone.</summary>
public sealed class Tutorial : SharedAsset
{
    public const string SaveKey = "tutorial.completed";

    private readonly PreferenceStore store;
    private bool _completed;

    public Tutorial(string name, PreferenceStore store)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    public event Action? OnCompleted;

    /// <summary>A plain write: no event and nothing saved.</summary>
    public bool Completed
    {
        get => _completed;
        set => _completed = value;
    }

    public void SetCompleted()
    {
        if (_completed)
        {
            return;
        }

        _completed = true;
        store.SetBool(SaveKey, true);
        OnCompleted?.Invoke();
    }

    protected override void OnLoaded() => _completed = store.GetBool(SaveKey, false);
}
