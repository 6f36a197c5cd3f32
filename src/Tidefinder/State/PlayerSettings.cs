using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.State;

/// <summary>
/// What a desktop player sets for themselves: how loud the effects and the waves are, and whether the
/// screen holds still. Each is saved under a key of its own, apart from the progress, so resetting the
/// progress keeps them. The sound switch stays the master mute beside them (<see cref="Preferences"/>).
/// </summary>
public sealed class PlayerSettings : SharedAsset
{
    public const string KeyEffectsVolume = "settings.effects_volume";
    public const string KeyWavesVolume = "settings.waves_volume";
    public const string KeyReducedMotion = "settings.reduced_motion";

    /// <summary>Volumes are whole percents.</summary>
    public const int MaxVolume = 100;

    private readonly PreferenceStore store;
    private int _effectsVolume = MaxVolume;
    private int _wavesVolume = MaxVolume;
    private bool _reducedMotion;

    public PlayerSettings(string name, PreferenceStore store)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    /// <summary>Raised after any setting changed and was saved.</summary>
    public event Action? OnSettingsChanged;

    /// <summary>Every sound effect but the waves, 0 to 100 %.</summary>
    public int EffectsVolume => _effectsVolume;

    /// <summary>The background waves, 0 to 100 %.</summary>
    public int WavesVolume => _wavesVolume;

    /// <summary>No screen shake, and half the particles.</summary>
    public bool ReducedMotion => _reducedMotion;

    /// <summary>Both volumes are down to nothing: the sound switch shows muted.</summary>
    public bool Silent => _effectsVolume == 0 && _wavesVolume == 0;

    public void SetEffectsVolume(int percent) => Change(ref _effectsVolume, Math.Clamp(percent, 0, MaxVolume), KeyEffectsVolume);

    public void SetWavesVolume(int percent) => Change(ref _wavesVolume, Math.Clamp(percent, 0, MaxVolume), KeyWavesVolume);

    public void SetReducedMotion(bool reduced)
    {
        if (reduced == _reducedMotion)
        {
            return;
        }

        _reducedMotion = reduced;
        store.SetBool(KeyReducedMotion, reduced);
        OnSettingsChanged?.Invoke();
    }

    protected override void OnLoaded()
    {
        // A value from outside 0 to 100 (an older or edited save) is brought inside rather than refused.
        _effectsVolume = Math.Clamp(store.GetInt(KeyEffectsVolume, MaxVolume), 0, MaxVolume);
        _wavesVolume = Math.Clamp(store.GetInt(KeyWavesVolume, MaxVolume), 0, MaxVolume);
        _reducedMotion = store.GetBool(KeyReducedMotion, false);
        OnSettingsChanged?.Invoke();
    }

    private void Change(ref int field, int value, string key)
    {
        if (value == field)
        {
            return;
        }

        field = value;
        store.SetInt(key, value);
        OnSettingsChanged?.Invoke();
    }
}
