/*
 * Checks that a sound toggle's icon agrees with the saved sound switch when the control starts,
 * after a tap and after an outside change, and that a destroyed control stops following it. Each
 * test loads a Preferences from an in-memory store, has AddControl hang a SoundControl under the
 * rig's button, and steps a frame so the control starts. The two sprites are told apart by name
 * alone.
 */
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class SoundControlTests
{
    private readonly Sprite soundOn = new("sound on", 1f, 1f);
    private readonly Sprite soundOff = new("sound off", 1f, 1f);

    [Theory]
    [InlineData(false, "sound on")]
    [InlineData(true, "sound off")]
    public void TheIconShowsTheSavedSwitchOnceStarted(bool savedDisabled, string icon)
    {
        var store = new MemoryPreferenceStore();
        store.SetBool(Preferences.KeySoundDisabled, savedDisabled);
        var rig = new TintButtonRig();
        SoundControl control = AddControl(rig, Load(store));
        // Nothing has stepped yet, so the icon is still blank; the sprite read after the step was
        // therefore picked at the start, not on construction.
        Assert.Null(control.Icon!.Sprite);

        rig.Harness.Step();

        Assert.Equal(icon, control.Icon.Sprite!.Name);
    }

    [Fact]
    public void TappingTheBoundButtonSavesTheFlippedSwitchAndTheIconFollowsUntilDestroyed()
    {
        var store = new RecordingStore();
        var rig = new TintButtonRig();
        Preferences preferences = Load(store);
        SoundControl control = AddControl(rig, preferences);
        rig.Button.OnClick.Add(control.OnToggle);
        rig.Harness.Step();

        rig.Press(TintButtonRig.OnButton);
        rig.Release(TintButtonRig.OnButton);
        Assert.True(preferences.SoundDisabled);
        // The whole list is compared, so a second write, or one made while loading or starting,
        // would fail here too.
        Assert.Equal([Preferences.KeySoundDisabled + "=true"], store.Writes);
        Assert.Equal("sound off", control.Icon!.Sprite!.Name);

        // Loading again (or any other change) raises the event: the icon agrees without a tap.
        preferences.SoundDisabled = false;
        preferences.PreferencesUpdated();
        Assert.Equal("sound on", control.Icon.Sprite!.Name);

        // Keeps hold of the image, since the last assertion reads it after the control's object
        // has been destroyed.
        Image icon = control.Icon;
        rig.Scene.Destroy(control.SceneObject);
        rig.Harness.Step();
        // The switch is false at this point, so toggling makes it true; a control still listening
        // would swap the icon to "sound off".
        preferences.ToggleSoundDisabled();
        Assert.Equal("sound on", icon.Sprite!.Name);
    }

    private static Preferences Load(PreferenceStore store)
    {
        var preferences = new Preferences("Preferences", store);
        preferences.Load();
        return preferences;
    }

    private SoundControl AddControl(TintButtonRig rig, Preferences preferences)
    {
        SceneObject obj = rig.Scene.CreateObject("sound toggle", rig.Root);
        Image icon = obj.AddComponent<Image>();

        // Volumes of their own at their defaults, which leave the switch to the preferences.
        var settings = new PlayerSettings("Settings", new MemoryPreferenceStore());
        return obj.AddComponent(new SoundControl(preferences, icon, soundOn, soundOff, settings));
    }
}
