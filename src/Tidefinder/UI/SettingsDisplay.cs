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
    /// <summary>Darkens the menu and takes its presses while the panel is open.</summary>
    public SceneObject? BlockingCover { get; set; }

    /// <summary>The question before the reset, with its own cover over the panel.</summary>
    public SceneObject? Confirmation { get; set; }

    public ProgressReset? Reset { get; set; }

    public SoundEffect? OpenSound { get; set; }

    public SoundEffect? CloseSound { get; set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    public bool IsAsking => Need(Confirmation).ActiveSelf;

    public void Show()
    {
        OpenSound?.Play();
        Need(BlockingCover).SetActive(true);
        Need(Confirmation).SetActive(false);
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        CloseSound?.Play();
        Need(Confirmation).SetActive(false);
        SceneObject.SetActive(false);
        Need(BlockingCover).SetActive(false);
    }

    /// <summary>The reset button: nothing is lost yet, the question comes up.</summary>
    public void AskReset() => Need(Confirmation).SetActive(true);

    /// <summary>The question's "keep" (and the back key): nothing happens.</summary>
    public void KeepProgress() => Need(Confirmation).SetActive(false);

    /// <summary>The question's "reset": the progress goes, the panel closes on a fresh start.</summary>
    public void ConfirmReset()
    {
        Need(Reset).Reset();
        Hide();
    }

    private T Need<T>(T? reference)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The settings panel has no {typeof(T).Name} set.");
}
