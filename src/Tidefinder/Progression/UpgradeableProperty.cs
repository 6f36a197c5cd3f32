using System.Collections.ObjectModel;
using Tidefinder.Engine;
using Tidefinder.Platform;
using Tidefinder.State;

namespace Tidefinder.Progression;

/// <summary>
/// A track of levels bought with cash. The ladder is project data and never changes at run time; the
/// number of levels bought is the index of the current rung and is saved after every change, so nothing
/// needs writing at exit.
/// </summary>
/// <remarks>
/// The level in memory always indexes a real rung (or is 0 for an empty ladder): a saved level that is
/// negative, or beyond a ladder that has since been shortened, is clamped when it is read. Reading 0 for
/// such a level would hand the run a zero-second battery or an armour that never survives a hit. The
/// saved value itself is left alone, so a ladder that grows back finds the player's levels still there.
/// </remarks>
public abstract class UpgradeableProperty : SharedAsset
{
    private readonly PreferenceStore store;
    private readonly string _saveKey;

    // Never written after construction; subclasses read the ladder through CurrentValue and NumUpgrades.
    private readonly Upgrade[] upgrades;
    private int _numUpgrades;

    protected UpgradeableProperty(string name, PreferenceStore store, string saveKey, IEnumerable<Upgrade> upgrades)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(saveKey);
        ArgumentNullException.ThrowIfNull(upgrades);
        this.store = store;
        this._saveKey = saveKey;

        // A private copy: whoever built the list cannot change the ladder under the track afterwards.
        this.upgrades = [.. upgrades];
        Ladder = Array.AsReadOnly(this.upgrades);
    }

    /// <summary>Raised whenever the level is loaded, bought or reset.</summary>
    public event Action? OnValueChanged;

    /// <summary>Upgrades bought, which is also the index of the current rung.</summary>
    /// <summary>The key the levels bought are saved under.</summary>
    public string SaveKey => _saveKey;

    public int NumUpgrades => _numUpgrades;

    /// <summary>Whether a further level exists to buy.</summary>
    public bool CanUpgrade => _numUpgrades < upgrades.Length - 1;

    /// <summary>The current rung's value; 0 for an empty ladder.</summary>
    public float CurrentValue => _numUpgrades < upgrades.Length ? upgrades[_numUpgrades].Value : 0f;

    /// <summary>The cash the next level costs; 0 when there is none.</summary>
    public int UpgradeCost => _numUpgrades + 1 < upgrades.Length ? upgrades[_numUpgrades + 1].Cost : 0;

    /// <summary>What the current level does, as the shop shows it, in the current culture.</summary>
    public abstract string UpgradeEffect { get; }

    /// <summary>The whole ladder, read-only; entry 0 is the starting level.</summary>
    public ReadOnlyCollection<Upgrade> Ladder { get; }

    /// <summary>
    /// Buys the next level. The wallet is debited first, so its balance listeners still see the old
    /// level; a refused debit (a cost below 1 or above the balance) changes nothing and returns false.
    /// </summary>
    public bool Upgrade(Wallet wallet)
    {
        ArgumentNullException.ThrowIfNull(wallet);
        if (!CanUpgrade)
        {
            return false;
        }

        if (!wallet.Debit(UpgradeCost))
        {
            return false;
        }

        _numUpgrades++;
        store.SetInt(_saveKey, _numUpgrades);
        OnValueChanged?.Invoke();
        return true;
    }

    /// <summary>Back to the starting level, saved at once. Nothing in play calls it.</summary>
    public void Reset()
    {
        _numUpgrades = 0;
        store.SetInt(_saveKey, 0);
        OnValueChanged?.Invoke();
    }

    protected override void OnLoaded()
    {
        int highest = Math.Max(0, upgrades.Length - 1);
        _numUpgrades = Math.Clamp(store.GetInt(_saveKey, 0), 0, highest);
        OnValueChanged?.Invoke();
    }
}
