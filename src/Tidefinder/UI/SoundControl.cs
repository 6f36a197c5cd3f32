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

    // The preferences actually subscribed to, so a later change of the property cannot leak the handler.
    private Preferences? subscribed;
    private PlayerSettings? subscribedSettings;

    public SoundControl() => refresh = RefreshState;

    public Preferences? Preferences { get; set; }

    public Image? Icon { get; set; }

    public Sprite? SoundOn { get; set; }

    public Sprite? SoundOff { get; set; }

    /// <summary>The player's volumes; none means the switch alone decides the icon.</summary>
    public PlayerSettings? Settings { get; set; }

    /// <summary>Bound to a button's click listeners: flips the saved switch, and its event updates the icon.</summary>
    public void OnToggle()
    {
        if (Settings is { Silent: true } settings)
        {
            // Muted by the sliders: a press on the mute means "sound on", which flipping the switch alone
            // would not give (or would even turn off).
            settings.SetEffectsVolume(PlayerSettings.MaxVolume);
            settings.SetWavesVolume(PlayerSettings.MaxVolume);
            if (Preferences is { SoundDisabled: true })
            {
                Preferences.ToggleSoundDisabled();
            }

            return;
        }

        Preferences?.ToggleSoundDisabled();
    }

    public void RefreshState()
    {
        if (Icon is null || Preferences is null)
        {
            return;
        }

        Icon.Sprite = Preferences.SoundDisabled || Settings is { Silent: true } ? SoundOff : SoundOn;
    }

    protected override void Start()
    {
        subscribed = Preferences;
        if (subscribed is not null)
        {
            subscribed.OnPreferencesChanged += refresh;
        }

        subscribedSettings = Settings;
        if (subscribedSettings is not null)
        {
            subscribedSettings.OnSettingsChanged += refresh;
        }

        RefreshState();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnPreferencesChanged -= refresh;
            subscribed = null;
        }

        if (subscribedSettings is not null)
        {
            subscribedSettings.OnSettingsChanged -= refresh;
            subscribedSettings = null;
        }
    }
}
