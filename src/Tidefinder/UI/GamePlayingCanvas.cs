using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The playing screen: the pause button while a run plays, the resume and abort buttons while it is paused.
/// </summary>
public sealed class GamePlayingCanvas : CanvasController
{
    public Game? Game { get; set; }

    /// <summary>Shown while paused; carries the resume and abort buttons.</summary>
    public SceneObject? PausedUI { get; set; }

    /// <summary>Shown while playing; carries the pause button.</summary>
    public SceneObject? UnpausedUI { get; set; }

    /// <summary>Played by every button of this screen.</summary>
    public SoundEffect? ButtonClick { get; set; }

    public override void GameStateChanged(Game.State state)
    {
        switch (state)
        {
            case Game.State.None:
            case Game.State.GameOver:
                Show(false);
                break;
            case Game.State.Playing:
                Show(true);
                TogglePaused(false);
                break;
            case Game.State.Paused:
                TogglePaused(true);
                break;
        }
    }

    public void TogglePaused(bool paused)
    {
        Need(PausedUI).SetActive(paused);
        Need(UnpausedUI).SetActive(!paused);
    }

    public void OnButtonPause() => ClickThenSet(Game.State.Paused);

    public void OnButtonUnpause() => ClickThenSet(Game.State.Playing);

    /// <summary>
    /// Drops the run: no game over, no run counted, nothing paid. The run controller resets the run when
    /// it hears the menu's state.
    /// </summary>
    public void OnButtonAbort() => ClickThenSet(Game.State.None);

    private void ClickThenSet(Game.State state)
    {
        Need(ButtonClick).Play();
        Need(Game).CurrentState = state;
    }

    private static T Need<T>(T? reference)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The playing screen has no {typeof(T).Name} set.");
}
