using System.Globalization;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>
/// A look the detector can wear. An earned skin moves one way, locked → unlocked and new → unlocked and
/// seen, and every step is stored at once under its own keys; a skin owned from the start is always
/// unlocked, never new, and stores nothing. Requirements read their sources afresh on every check, so
/// nothing here goes stale when the wallet, a track or a treasure count changes.
/// </summary>
public abstract class Skin : SharedAsset
{
    public const string UnlockedSaveKeyPrefix = "skins.unlocked.";
    public const string NewSaveKeyPrefix = "skins.new.";

    private readonly PreferenceStore store;
    private readonly SkinType _type;
    private readonly bool _earned;
    private bool isNew;
    private bool isUnlocked;

    protected Skin(string name, PreferenceStore store, SkinType type, bool earned)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
        this._type = type;
        this._earned = earned;
        string number = ((int)type).ToString(CultureInfo.InvariantCulture);
        UnlockedSaveKey = UnlockedSaveKeyPrefix + number;
        NewSaveKey = NewSaveKeyPrefix + number;
    }

    /// <summary>Raised whenever the new mark is loaded, set or cleared; listeners read <see cref="New"/>.</summary>
    public event Action? OnNewChanged;

    public SkinType Type => _type;

    /// <summary>False for a skin owned from the start: it has no saved marks.</summary>
    public bool Earned => _earned;

    /// <summary>The skin's picture in the trophy room.</summary>
    public Sprite? Icon { get; internal set; }

    public Sprite? DetectorFull { get; internal set; }

    public Sprite? DetectorDamage1 { get; internal set; }

    public Sprite? DetectorDamage2 { get; internal set; }

    public Sprite? DetectorDestroyed { get; internal set; }

    /// <summary>Cloned onto the detector and played while it detects.</summary>
    public Prefab? DetectingParticles { get; internal set; }

    /// <summary>The skin's name, shown once it is unlocked.</summary>
    public string Title { get; internal set; } = string.Empty;

    /// <summary>How to unlock it, shown while it is locked.</summary>
    public string Requirement { get; internal set; } = string.Empty;

    public bool Unlocked => isUnlocked;

    /// <summary>Unlocked and not yet seen. Setting it raises <see cref="OnNewChanged"/> but stores nothing.</summary>
    public bool New
    {
        get => isNew;
        set
        {
            isNew = value;
            OnNewChanged?.Invoke();
        }
    }

    public string UnlockedSaveKey { get; }

    public string NewSaveKey { get; }

    /// <summary>Unlocks a locked skin whose requirement now holds, and marks it new. An unlocked skin stays so.</summary>
    public void CheckUnlocked()
    {
        if (isUnlocked || !MeetsRequirement())
        {
            return;
        }

        // Stored before the flags change, so a listener that reloads from the store agrees with memory.
        store.SetBool(UnlockedSaveKey, true);
        store.SetBool(NewSaveKey, true);
        isNew = true;
        isUnlocked = true;
        OnNewChanged?.Invoke();
    }

    public void ClearNew()
    {
        if (!_earned || !isNew)
        {
            return;
        }

        store.SetBool(NewSaveKey, false);
        isNew = false;
        OnNewChanged?.Invoke();
    }

    /// <summary>Locks an earned skin again, quietly. Nothing in play calls it.</summary>
    public virtual void ClearUnlocked()
    {
        if (!_earned)
        {
            return;
        }

        store.SetBool(UnlockedSaveKey, false);
        isUnlocked = false;
    }

    public abstract bool MeetsRequirement();

    /// <summary>Back to locked and not new. Nothing in play calls it.</summary>
    public void Reset()
    {
        ClearNew();
        ClearUnlocked();
    }

    /// <summary>
    /// Loads the assets the requirement reads, so the unlock check made while loading sees their saved
    /// values rather than their defaults. Loading an asset that is already loaded reads nothing again.
    /// </summary>
    protected virtual void LoadRequirementSources()
    {
    }

    protected override void OnLoaded()
    {
        if (!_earned)
        {
            isNew = false;
            isUnlocked = true;
            OnNewChanged?.Invoke();
            return;
        }

        LoadRequirementSources();
        isUnlocked = store.GetBool(UnlockedSaveKey, false);
        isNew = store.GetBool(NewSaveKey, false);
        OnNewChanged?.Invoke();
        CheckUnlocked();
    }
}
