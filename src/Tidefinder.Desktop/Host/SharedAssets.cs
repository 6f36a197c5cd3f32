using Tidefinder.Platform;
using Tidefinder.State;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// The game's shared assets as the desktop build makes them: one of each, over the real saved-progress
/// store and remote configuration, alive for the whole session. The remote tuning's defaults are the
/// project's own; the fetch that may replace them is started only after <see cref="Load"/>, so Settings
/// is already listening when its answer arrives.
/// </summary>
internal sealed class SharedAssets
{
    public const float DefaultShowRewardedAdChance = 0.35f;
    public const float DefaultRewardedAdTripleChance = 0.25f;

    public SharedAssets(PreferenceStore store, RemoteConfig remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(remoteConfig);
        Preferences = new Preferences(nameof(Preferences), store);
        Wallet = new Wallet(nameof(Wallet), store);
        Game = new Game(nameof(Game), store);
        Tutorial = new Tutorial(nameof(Tutorial), store);
        Settings = new Settings(nameof(Settings), remoteConfig, DefaultShowRewardedAdChance, DefaultRewardedAdTripleChance);
    }

    public Preferences Preferences { get; }

    public Wallet Wallet { get; }

    public Game Game { get; }

    public Tutorial Tutorial { get; }

    public Settings Settings { get; }

    /// <summary>Reads the saved values and subscribes to the remote configuration.</summary>
    public void Load()
    {
        Preferences.Load();
        Wallet.Load();
        Game.Load();
        Tutorial.Load();
        Settings.Load();
    }

    public void Unload()
    {
        Settings.Unload();
        Tutorial.Unload();
        Game.Unload();
        Wallet.Unload();
        Preferences.Unload();
    }
}
