using System.Collections.ObjectModel;
using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>
/// The six detector skins and the one being worn. The worn skin's number is stored on every change;
/// a stored number that names no skin, or a skin that is not unlocked, falls back to <see cref="Classic"/>.
/// </summary>
/// <remarks>
/// Loading this asset loads each skin first (a no-op for a skin already loaded), so the active skin is
/// always judged against unlock marks read from the store, whatever order the assets were loaded in.
/// </remarks>
public sealed class Skins : SharedAsset
{
    public const string SaveKey = "skins.active";

    private readonly PreferenceStore store;
    private readonly Classic _classic;
    private readonly Elektro elektro;
    private readonly Explorer explorer;
    private readonly Hydrator hydrator;
    private readonly Midas _midas;
    private readonly Plunderer plunderer;
    private Skin _active;
    private ReadOnlyCollection<Skin>? _all;

    public Skins(
        string name,
        PreferenceStore store,
        Classic classic,
        Elektro elektro,
        Explorer explorer,
        Hydrator hydrator,
        Midas midas,
        Plunderer plunderer)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(classic);
        ArgumentNullException.ThrowIfNull(elektro);
        ArgumentNullException.ThrowIfNull(explorer);
        ArgumentNullException.ThrowIfNull(hydrator);
        ArgumentNullException.ThrowIfNull(midas);
        ArgumentNullException.ThrowIfNull(plunderer);
        this.store = store;
        this._classic = classic;
        this.elektro = elektro;
        this.explorer = explorer;
        this.hydrator = hydrator;
        this._midas = midas;
        this.plunderer = plunderer;
        _active = classic;
    }

    /// <summary>Raised with the new active skin by every successful <see cref="SetActiveSkin"/>.</summary>
    public event Action<Skin>? OnActiveSkinChanged;

    /// <summary>A plain write changes the worn skin without an event and without storing it.</summary>
    public Skin Active
    {
        get => _active;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _active = value;
        }
    }

    /// <summary>Classic, Elektro, Explorer, Hydrator, Midas, Plunderer; the same list on every call.</summary>
    public IReadOnlyList<Skin> All
    {
        get
        {
            if (_all is null || _all.Count == 0)
            {
                _all = new ReadOnlyCollection<Skin>([_classic, elektro, explorer, hydrator, _midas, plunderer]);
            }

            return _all;
        }
    }

    public Classic Classic => _classic;

    public Midas Midas => _midas;

    /// <summary>The skin of that number; anything but 1 to 5 gives Classic, so a damaged save still dresses the detector.</summary>
    public Skin GetSkin(SkinType skinType) => skinType switch
    {
        SkinType.Midas => _midas,
        SkinType.Explorer => explorer,
        SkinType.Hydrator => hydrator,
        SkinType.Elektro => elektro,
        SkinType.Plunderer => plunderer,
        _ => _classic,
    };

    /// <summary>Wears an unlocked skin, clears its new mark and stores its number; a locked skin is ignored.</summary>
    public void SetActiveSkin(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (!skin.Unlocked)
        {
            return;
        }

        _active = skin;
        skin.ClearNew();
        store.SetInt(SaveKey, (int)skin.Type);
        OnActiveSkinChanged?.Invoke(skin);
    }

    /// <summary>Unlocks every skin whose requirement now holds, in <see cref="All"/> order.</summary>
    public void CheckUnlocked()
    {
        IReadOnlyList<Skin> all = All;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].CheckUnlocked();
        }
    }

    public void ClearNew()
    {
        IReadOnlyList<Skin> all = All;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].ClearNew();
        }
    }

    /// <summary>Locks every earned skin again and clears its new mark. Nothing in play calls it.</summary>
    public void Reset()
    {
        IReadOnlyList<Skin> all = All;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].ClearNew();
            all[i].ClearUnlocked();
        }
    }

    protected override void OnLoaded()
    {
        IReadOnlyList<Skin> all = All;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].Load();
        }

        _active = GetSkin((SkinType)store.GetInt(SaveKey, 0));

        // The stored skin staying on raises nothing: listeners read Active when they start.
        if (!_active.Unlocked)
        {
            // An earned Classic that was reset after it loaded would refuse the fallback and leave a
            // locked skin worn; its requirement always holds, so checking it first closes that gap.
            _classic.CheckUnlocked();
            SetActiveSkin(_classic);
        }
    }
}
