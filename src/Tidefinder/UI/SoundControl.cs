using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The sound on/off toggle. The icon follows the preference's change event rather than the tap, so it
/// also agrees after the preference is loaded or switched from anywhere else.
/// </summary>
public sealed class SoundControl : Component
{
    private readonly Action refresh;

    // The preferences actually subscribed to, so a later change of the property cannot leak the handler.
    private Preferences? subscribed;

    public SoundControl() => refresh = RefreshState;

    public Preferences? Preferences { get; set; }

    public Image? Icon { get; set; }

    public Sprite? SoundOn { get; set; }

    public Sprite? SoundOff { get; set; }

    /// <summary>Bound to a button's click listeners: flips the saved switch, and its event updates the icon.</summary>
    public void OnToggle() => Preferences?.ToggleSoundDisabled();

    public void RefreshState()
    {
        if (Icon is null || Preferences is null)
        {
            return;
        }

        Icon.Sprite = Preferences.SoundDisabled ? SoundOff : SoundOn;
    }

    protected override void Start()
    {
        subscribed = Preferences;
        if (subscribed is not null)
        {
            subscribed.OnPreferencesChanged += refresh;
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
    }
}
