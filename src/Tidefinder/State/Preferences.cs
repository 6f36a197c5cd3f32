using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.State;

/// <summary>The player's sound switch, kept across launches.</summary>
public sealed class Preferences : SharedAsset
{
    public const string KeySoundDisabled = "preferences.sound_disabled";

    private readonly PreferenceStore store;
    private bool _soundDisabled;

    public Preferences(string name, PreferenceStore store)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    public event Action? OnPreferencesChanged;

    /// <summary>A plain write: no event and nothing saved; <see cref="ToggleSoundDisabled"/> is the player's switch.</summary>
    public bool SoundDisabled
    {
        get => _soundDisabled;
        set => _soundDisabled = value;
    }

    public void ToggleSoundDisabled()
    {
        // Saved before listeners hear of it, so whatever they do the stored switch already agrees.
        _soundDisabled = !_soundDisabled;
        store.SetBool(KeySoundDisabled, _soundDisabled);
        OnPreferencesChanged?.Invoke();
    }

    public void PreferencesUpdated() => OnPreferencesChanged?.Invoke();

    protected override void OnLoaded()
    {
        _soundDisabled = store.GetBool(KeySoundDisabled, false);
        OnPreferencesChanged?.Invoke();
    }
}
