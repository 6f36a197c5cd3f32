using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The sound on/off toggle. The icon follows the preference's change event rather than the tap, so it
/// also agrees after the preference is loaded or switched from anywhere else. With both volumes of the
/// settings at nothing it shows muted too, and pressing it then brings the sound back whole.
/// </summary>
public sealed class SoundControl : Component
{
    private readonly Action refresh;


    public SoundControl(Preferences preferences, Image icon, Sprite soundOn, Sprite soundOff, PlayerSettings settings)
    {
        Preferences = preferences;
        Icon = icon;
        SoundOn = soundOn;
        SoundOff = soundOff;
        Settings = settings;
        refresh = RefreshState;
    }

    public Preferences Preferences { get; }

    public Image Icon { get; }

    public Sprite SoundOn { get; }

    public Sprite SoundOff { get; }

    /// <summary>The player's volumes; none means the switch alone decides the icon.</summary>
    public PlayerSettings Settings { get; }

    /// <summary>Bound to a button's click listeners: flips the saved switch, and its event updates the icon.</summary>
    public void OnToggle()
    {
        if (Settings is { Silent: true } settings)
        {
            // Muted by the sliders: a press on the mute means "sound on", which flipping the switch alone
            // would not give (or would even turn off).
            settings.SetEffectsVolume(PlayerSettings.MaxVolume);
            settings.SetWavesVolume(PlayerSettings.MaxVolume);
            if (Preferences.SoundDisabled)
            {
                Preferences.ToggleSoundDisabled();
            }

            return;
        }

        Preferences.ToggleSoundDisabled();
    }

    public void RefreshState()
    {
        Icon.Sprite = Preferences.SoundDisabled || Settings.Silent ? SoundOff : SoundOn;
    }

    protected override void Start()
    {
        Preferences.OnPreferencesChanged += refresh;
        Settings.OnSettingsChanged += refresh;

        RefreshState();
    }

    protected override void OnDestroy()
    {
        Preferences.OnPreferencesChanged -= refresh;
        Settings.OnSettingsChanged -= refresh;
    }
}
