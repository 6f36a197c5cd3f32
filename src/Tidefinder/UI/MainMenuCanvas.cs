using Tidefinder.Animation;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Run;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The main menu. Play fades the whole menu out and only then starts the run, whose state hides the menu.
/// </summary>
public sealed class MainMenuCanvas : CanvasController
{
    /// <summary>Seconds of the fade between the play button and the start of the run.</summary>
    public const float FadeDuration = 0.1f;

    private readonly Action<float> applyAlpha;
    private readonly Action play;

    public MainMenuCanvas(GameController gameController, CanvasGroup group)
    {
        GameController = gameController;
        Group = group;

        // Made once: each fade reuses them, so a running fade allocates nothing.
        applyAlpha = alpha => Group.Alpha = alpha;
        play = () => GameController.Play();
    }

    public GameController GameController { get; }

    /// <summary>The group whose alpha fades the whole menu.</summary>
    public CanvasGroup Group { get; }

    public override void GameStateChanged(Game.State state)
    {
        switch (state)
        {
            case Game.State.None:
                // A fade cut short by an abort or a claim must not leave the menu see-through.
                Group.Alpha = 1f;
                Show(true);
                break;
            case Game.State.Playing:
                Show(false);
                break;
        }
    }

    /// <summary>
    /// A second press during the fade starts a second fade; whichever ends first starts the run, and the
    /// run's state hides the menu, which stops the other before it can start the run again.
    /// </summary>
    public void OnButtonPlay() => StartTask(StartGame());

    /// <summary>The run starts on the frame after the one that showed the menu fully faded.</summary>
    public IEnumerator<Wait> StartGame()
    {
        EasyKeyframeCalculator calculator = new(1f);
        calculator.AddKeyframe(EasingMode.Linear, 0f, FadeDuration);
        return KeyframeAnimation.Run(Time, calculator, applyAlpha, play);
    }
}
