using Tidefinder.Platform;
using Tidefinder.State;

namespace Tidefinder.Scenes;

/// <summary>
/// The run state and the saved switches that no data file describes: one of each, made over the saved
/// progress, alive as long as the scene that uses them.
/// </summary>
public sealed class SceneAssets
{
    public SceneAssets(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Game = new Game(nameof(Game), store);
        Lives = new Lives(nameof(Lives));
        Detector = new Detector(nameof(Detector));
        Collection = new Collection(nameof(Collection));
        Wallet = new Wallet(nameof(Wallet), store);
        Preferences = new Preferences(nameof(Preferences), store);
        Tutorial = new Tutorial(nameof(Tutorial), store);
        Settings = new PlayerSettings(nameof(Settings), store);
    }

    public Game Game { get; }

    public Lives Lives { get; }

    public Detector Detector { get; }

    public Collection Collection { get; }

    public Wallet Wallet { get; }

    public Preferences Preferences { get; }

    public Tutorial Tutorial { get; }

    /// <summary>The player's own settings: volumes and reduced motion.</summary>
    public PlayerSettings Settings { get; }

    /// <summary>Reads what each persists; loading twice reads nothing again.</summary>
    public void Load()
    {
        Game.Load();
        Lives.Load();
        Detector.Load();
        Collection.Load();
        Wallet.Load();
        Preferences.Load();
        Tutorial.Load();
        Settings.Load();
    }

    public void Unload()
    {
        Settings.Unload();
        Tutorial.Unload();
        Preferences.Unload();
        Wallet.Unload();
        Collection.Unload();
        Detector.Unload();
        Lives.Unload();
        Game.Unload();
    }
}
