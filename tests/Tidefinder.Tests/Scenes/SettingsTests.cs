/*
 * Exercises the player's settings on a full scene rig: volumes, reduced motion, fullscreen and the
 * progress reset. The tests either work the panel through keys and pointer, for which Open must
 * run first, or set values directly on PlayerSettings. They then read the effect from the
 * preference store, the sound players, the particle emitters or the icon sprites. A restart is
 * imitated by building a second GameRig over the same stored values. Each test builds its own rig,
 * and the SceneMedia fixture is what they share.
 */
using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;
using Tidefinder.UI;

namespace Tidefinder.Tests.Scenes;

/// <summary>The settings panel on the real menu: what it saves, what it changes, and what its reset touches.</summary>
public sealed class SettingsTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    private const float SettleSeconds = 0.5f;

    /// <summary>
    /// Each row is the stored number, then the number expected on reading: 40 and the lower bound 0
    /// stay as they are, 250 comes down to 100 and -5 comes up to 0.
    /// </summary>
    public static TheoryData<int, int> StoredVolumes => new()
    {
        { 40, 40 },
        { 0, 0 },
        { 250, 100 },
        { -5, 0 },
    };

    [Fact]
    public void EverySettingIsSavedUnderItsOwnKeyAndComesBackAfterARestart()
    {
        var store = new RecordingStore();
        var rig = new GameRig(media, store);
        // Writes made while the rig was being built are counted here and skipped later, so only
        // those caused by the panel are compared.
        int before = store.Writes.Count;
        Open(rig);

        // By key: the first shows the ring on the effects slider, the next three step it down.
        for (int i = 0; i < 4; i++)
        {
            // Three effective presses must end at the 70 asserted below, so a change to the
            // starting volume or the step size changes that number.
            Press(rig, Key.Left);
        }

        // By pointer: a press a quarter of the way along the waves track.
        Rect waves = rig.Main.Settings.Waves.SceneObject.GetComponent<RectTransform>()!.ViewRect;
        // A quarter of the width lands on 25 of 100. The centre height keeps the press inside the
        // track.
        Tap(rig, new Vector2(waves.X + (waves.Width * 0.25f), waves.Center.Y));
        Assert.True(rig.Tap(rig.Main.Settings.ReducedMotion));

        // Given the backing store and not the recorder, so this rig's start-up stays out of the
        // writes compared below.
        var next = new GameRig(media, store.Backing);
        PlayerSettings settings = next.Main.Assets.Settings;
        Assert.Equal((70, 25, true), (settings.EffectsVolume, settings.WavesVolume, settings.ReducedMotion));
        // A recorded write has its key before the first '='. Distinct folds the repeated saves of
        // a slider into one, and Order sorts by key text, so the expected keys must be listed in
        // that sorted order. A stray key fails the comparison too.
        Assert.Equal(
            new[] { PlayerSettings.KeyEffectsVolume, PlayerSettings.KeyReducedMotion, PlayerSettings.KeyWavesVolume },
            store.Writes.Skip(before).Select(write => write[..write.IndexOf('=', StringComparison.Ordinal)]).Distinct().Order());
    }

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void AStoredVolumeOutsideItsRangeIsBroughtInside(int stored, int read)
    {
        var store = new MemoryPreferenceStore();
        // Writing straight to the store goes round the setters of PlayerSettings, so the range is
        // tested on reading.
        store.SetInt(PlayerSettings.KeyEffectsVolume, stored);
        store.SetInt(PlayerSettings.KeyWavesVolume, stored);
        var rig = new GameRig(media, store);
        Assert.Equal((read, read), (rig.Main.Assets.Settings.EffectsVolume, rig.Main.Assets.Settings.WavesVolume));
    }

    [Fact]
    public void TheVolumesReachThePlayersAndBothAtNothingShowTheSwitchMuted()
    {
        var rig = new GameRig(media);
        PlayerSettings settings = rig.Main.Assets.Settings;
        settings.SetEffectsVolume(40);
        settings.SetWavesVolume(0);
        rig.Harness.Step();

        foreach (SoundPlayer player in rig.Main.Audio.SoundPlayers)
        {
            // Only the waves sound is expected to follow the waves volume, 0 here. The rest follow
            // the effects volume, 40 of 100, so a sound with a base volume of 0.5 must play at
            // 0.2.
            float share = player.SoundEffect!.Name == "background_waves" ? 0f : 0.4f;
            Assert.Equal(player.SoundEffect.Volume * share, player.AudioSource!.Volume, 4);
        }

        TintButton sound = SoundButton(rig);
        Image icon = sound.SceneObject.GetComponent<Image>()!;
        // Silent waves alone must not count as muted, since the effects are still at 40.
        Assert.Equal("ui/sound_on", icon.Sprite!.Name);
        settings.SetEffectsVolume(0);
        // No step runs after the setter, so the icon has to change within that call.
        Assert.Equal("ui/sound_off", icon.Sprite!.Name);

        // The mute pressed while the sliders hold the sound at nothing gives the sound back.
        Assert.True(rig.Tap(sound));
        // Both sliders come back at 100, not at their earlier 40 and 0, and the stored mute flag
        // stays off.
        Assert.Equal((100, 100, false), (settings.EffectsVolume, settings.WavesVolume, rig.Main.Assets.Preferences.SoundDisabled));
        Assert.Equal("ui/sound_on", icon.Sprite!.Name);
    }

    [Fact]
    public void ReducedMotionStopsTheShakeAndHalvesTheParticles()
    {
        var shaker = new CountingShaker();
        var rig = new GameRig(media, shaker: shaker);
        List<ParticleEmitter> emitters = Emitters(rig);
        // Assert.All passes on an empty list, so this check keeps the last assertion from
        // succeeding with no emitters.
        Assert.NotEmpty(emitters);
        // Proves that a shake reaches the counter while motion is not reduced. Without it, an
        // unchanged count later would show nothing.
        rig.Main.DetectorController.ScreenShaker!.Shake();
        Assert.Equal(1, shaker.Shakes);

        Open(rig);
        Assert.True(rig.Tap(rig.Main.Settings.ReducedMotion));
        rig.Main.DetectorController.ScreenShaker!.Shake();

        Assert.Equal(1, shaker.Shakes);
        Assert.All(emitters, emitter => Assert.Equal(ParticleDensity.ReducedScale, emitter.EmissionScale));
    }

    [Fact]
    public void TheFullscreenSwitchAsksTheWindowAndShowsWhatTheWindowReports()
    {
        var rig = new GameRig(media);
        Open(rig);
        Image icon = rig.Main.Settings.Fullscreen.SceneObject.GetComponent<Image>()!;
        Assert.Equal("ui/toggle_off", icon.Sprite!.Name);

        Assert.True(rig.Tap(rig.Main.Settings.Fullscreen));
        // The switch only files a request, and the icon waits for the window's own report. The
        // test plays the window here: it takes the request, then sets Fullscreen itself.
        Assert.True(rig.Scene.Screen.TakeFullscreenRequest());
        Assert.Equal("ui/toggle_off", icon.Sprite!.Name);

        rig.Scene.Screen.Fullscreen = true;
        rig.Harness.Step();
        Assert.Equal("ui/toggle_on", icon.Sprite!.Name);
    }

    [Fact]
    public void TheResetAsksFirstThenTouchesExactlyTheProgressKeys()
    {
        var store = new RecordingStore();
        var rig = new GameRig(media, store);
        GameContent content = rig.Main.Content;
        PlayProgress(rig);
        // Taken after the progress is made, so that only the reset's own writes are examined.
        int before = store.Writes.Count;

        Open(rig);
        Assert.True(rig.Tap(rig.Main.Settings.Reset));
        Assert.True(rig.Main.Settings.Display.IsAsking);
        Assert.Equal(before, store.Writes.Count);
        Assert.True(rig.Tap(rig.Main.Settings.ConfirmReset));
        Assert.False(rig.Main.Settings.Display.IsOpen);

        // Skin, treasure and track keys are gathered from the content, so new ones are covered by
        // themselves. Any other kind of progress key must be added here by hand.
        var progressKeys = new HashSet<string> { Game.SaveKey, Wallet.BalanceKey, Preferences.KeySoundDisabled, Tutorial.SaveKey, Skins.SaveKey };
        foreach (Skin skin in content.Skins.All)
        {
            progressKeys.Add(skin.UnlockedSaveKey);
            progressKeys.Add(skin.NewSaveKey);
        }

        foreach (Treasure treasure in content.Treasures.Items)
        {
            progressKeys.Add(treasure.QuantitySaveKey);
        }

        foreach (UpgradeableProperty track in content.Tracks)
        {
            progressKeys.Add(track.SaveKey);
        }

        IEnumerable<string> written = store.Writes.Skip(before).Select(write => write[..write.IndexOf('=', StringComparison.Ordinal)]);
        // Shows only that nothing outside the set was written. That each key was really cleared is
        // checked by the loop below.
        Assert.All(written, key => Assert.Contains(key, progressKeys));
        Assert.Equal(40, store.GetInt(PlayerSettings.KeyEffectsVolume));
        Assert.True(store.GetBool(PlayerSettings.KeyReducedMotion));

        // The next launch starts as a new player's would, every progress key at its default.
        foreach (string key in progressKeys)
        {
            // Keys hold either numbers or booleans, so each is read both ways. A removed key
            // passes as well as one written back to 0 or false.
            Assert.True(store.GetInt(key, 0) == 0 && !store.GetBool(key, false), $"{key} kept its progress");
        }

        var next = new GameRig(media, store.Backing);
        Assert.Equal((0, 0, SkinType.Classic), (next.Main.Assets.Wallet.Balance, next.Game.NumberOfRuns, next.Main.Content.Skins.Active.Type));
        Assert.Equal(40, next.Main.Assets.Settings.EffectsVolume);
    }

    /// <summary>Progress under every kind of key, and settings beside it, as a player's save would hold.</summary>
    private static void PlayProgress(GameRig rig)
    {
        GameContent content = rig.Main.Content;
        // Comes first because the three upgrades are paid from this wallet.
        rig.Main.Assets.Wallet.AdjustBalance(100_000);
        content.BagSize.Upgrade(rig.Main.Assets.Wallet);
        content.Depth.Upgrade(rig.Main.Assets.Wallet);
        content.Depth.Upgrade(rig.Main.Assets.Wallet);
        content.Treasures.Items[0].Collect();
        content.Skins.CheckUnlocked();
        content.Skins.SetActiveSkin(content.Skins.GetSkin(SkinType.Explorer));
        rig.Main.Assets.Tutorial.SetCompleted();
        rig.Main.Assets.Preferences.ToggleSoundDisabled();
        rig.Game.SetGameOver(Game.Death.BatteryEmpty);
        // Ending the run leaves a run count to reset. The state then returns to None, the menu's
        // state, from which the caller opens the panel.
        rig.Game.CurrentState = Game.State.None;
        rig.Main.Assets.Settings.SetEffectsVolume(40);
        rig.Main.Assets.Settings.SetReducedMotion(true);
        Assert.Equal(SkinType.Explorer, content.Skins.Active.Type);
        rig.Harness.Step();
    }

    private static TintButton SoundButton(GameRig rig) =>
        Find<SoundControl>(rig).SceneObject.GetComponent<TintButton>()!;

    private static List<ParticleEmitter> Emitters(GameRig rig)
    {
        var all = new List<ParticleEmitter>();
        var found = new List<ParticleEmitter>();
        foreach (SceneObject root in rig.Scene.RootObjects)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
            all.AddRange(found);
        }

        return all;
    }

    /// <summary>
    /// Searches the roots in order, inactive objects included, and returns the first match. It
    /// throws when there is none, so callers need no null check.
    /// </summary>
    private static T Find<T>(GameRig rig)
        where T : Component
    {
        var found = new List<T>();
        foreach (SceneObject root in rig.Scene.RootObjects)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
            if (found.Count > 0)
            {
                return found[0];
            }
        }

        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    private static void Open(GameRig rig)
    {
        Assert.True(rig.Tap(rig.Main.Settings.OpenButton));
        // The cast drops any fraction of a step. A fixed step of 0.02 seconds would give 25 steps.
        for (int i = 0; i < (int)(SettleSeconds / Time.FixedDeltaTime); i++)
        {
            rig.Harness.Step();
        }

        Assert.True(rig.Main.Settings.Display.IsOpen);
    }

    /// <summary>
    /// The step after the release makes every call a separate press. Without it, repeated calls
    /// would look like one long hold.
    /// </summary>
    private static void Press(GameRig rig, Key key)
    {
        rig.Scene.Input.SetKey(key, true);
        rig.Harness.Step();
        rig.Scene.Input.SetKey(key, false);
        rig.Harness.Step();
    }

    /// <summary>
    /// Takes a bare view position, which a slider needs because the place along its track decides
    /// the value.
    /// </summary>
    private static void Tap(GameRig rig, Vector2 at)
    {
        rig.Scene.Input.SetPointer(at, true);
        rig.Harness.Step();
        rig.Scene.Input.SetPointer(at, false);
        rig.Harness.Step();
    }

    private sealed class CountingShaker : ScreenShaker
    {
        public int Shakes { get; private set; }

        public override void Shake() => Shakes++;
    }
}
