using Tidefinder.Catalogue;
using Tidefinder.Platform;
using Tidefinder.State;

namespace Tidefinder.Progression;

/// <summary>
/// Starts the game over, as the settings' reset does once the player has confirmed it: the runs, the
/// cash, the sound switch, the first steps, the skins, every treasure's count and every upgrade go back
/// to where a new player begins, each written under its own saved key at once. Nothing else is touched:
/// the player's settings and the window stay as they are.
/// </summary>
public sealed class ProgressReset
{
    /// <summary>What the confirmation names before anything is lost.</summary>
    public const string WhatIsLost = "your cash, every upgrade, the skins you earned, your trophies, your runs and the first steps";

    private readonly PreferenceStore store;
    private readonly Game game;
    private readonly Wallet wallet;
    private readonly Preferences preferences;
    private readonly Tutorial tutorial;
    private readonly Skins skins;
    private readonly Treasures treasures;
    private readonly IReadOnlyList<UpgradeableProperty> tracks;

    public ProgressReset(
        PreferenceStore store,
        Game game,
        Wallet wallet,
        Preferences preferences,
        Tutorial tutorial,
        Skins skins,
        Treasures treasures,
        IReadOnlyList<UpgradeableProperty> tracks)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.wallet = wallet ?? throw new ArgumentNullException(nameof(wallet));
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        this.tutorial = tutorial ?? throw new ArgumentNullException(nameof(tutorial));
        this.skins = skins ?? throw new ArgumentNullException(nameof(skins));
        this.treasures = treasures ?? throw new ArgumentNullException(nameof(treasures));
        this.tracks = tracks ?? throw new ArgumentNullException(nameof(tracks));
    }

    public void Reset()
    {
        game.NumberOfRuns = 0;
        store.SetInt(Game.SaveKey, 0);
        wallet.AdjustBalance(-wallet.Balance);

        preferences.SoundDisabled = false;
        store.SetBool(Preferences.KeySoundDisabled, false);
        preferences.PreferencesUpdated();

        tutorial.Completed = false;
        store.SetBool(Tutorial.SaveKey, false);

        // Locked again first, so putting the starting skin on is the change every display follows.
        skins.Reset();
        skins.SetActiveSkin(skins.GetSkin(SkinType.Classic));
        treasures.ResetQuantityCollected();
        for (int i = 0; i < tracks.Count; i++)
        {
            tracks[i].Reset();
        }
    }
}
