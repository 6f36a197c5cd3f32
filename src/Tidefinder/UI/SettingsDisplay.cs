using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Progression;

namespace Tidefinder.UI;

/// <summary>
/// The settings panel over the menu, opened by the gear: the two volumes, fullscreen, reduced motion and
/// the reset of the progress, which asks first on a card of its own that names what would be lost.
/// </summary>
public sealed class SettingsDisplay : Component
{
    public SettingsDisplay(SceneObject blockingCover, SceneObject confirmation, ProgressReset reset, SoundEffect openSound, SoundEffect closeSound)
    {
        BlockingCover = blockingCover;
        Confirmation = confirmation;
        Reset = reset;
        OpenSound = openSound;
        CloseSound = closeSound;
    }

    /// <summary>Darkens the menu and takes its presses while the panel is open.</summary>
    public SceneObject BlockingCover { get; }

    /// <summary>The question before the reset, with its own cover over the panel.</summary>
    public SceneObject Confirmation { get; }

    public ProgressReset Reset { get; }

    public SoundEffect OpenSound { get; }

    public SoundEffect CloseSound { get; }

    public bool IsOpen => SceneObject.ActiveSelf;

    public bool IsAsking => Confirmation.ActiveSelf;

    public void Show()
    {
        OpenSound.Play();
        BlockingCover.SetActive(true);
        Confirmation.SetActive(false);
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        CloseSound.Play();
        Confirmation.SetActive(false);
        SceneObject.SetActive(false);
        BlockingCover.SetActive(false);
    }

    /// <summary>The reset button: nothing is lost yet, the question comes up.</summary>
    public void AskReset() => Confirmation.SetActive(true);

    /// <summary>The question's "keep" (and the back key): nothing happens.</summary>
    public void KeepProgress() => Confirmation.SetActive(false);

    /// <summary>The question's "reset": the progress goes, the panel closes on a fresh start.</summary>
    public void ConfirmReset()
    {
        Reset.Reset();
        Hide();
    }
}
