using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The playing screen: the pause button while a run plays, the resume and abort buttons while it is paused.
/// </summary>
public sealed class GamePlayingCanvas : CanvasController
{
    public GamePlayingCanvas(Game game, SceneObject pausedUI, SceneObject unpausedUI, SoundEffect buttonClick)
    {
        Game = game;
        PausedUI = pausedUI;
        UnpausedUI = unpausedUI;
        ButtonClick = buttonClick;
    }

    public Game Game { get; }

    /// <summary>Shown while paused; carries the resume and abort buttons.</summary>
    public SceneObject PausedUI { get; }

    /// <summary>Shown while playing; carries the pause button.</summary>
    public SceneObject UnpausedUI { get; }

    /// <summary>Played by every button of this screen.</summary>
    public SoundEffect ButtonClick { get; }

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
        PausedUI.SetActive(paused);
        UnpausedUI.SetActive(!paused);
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
        ButtonClick.Play();
        Game.CurrentState = state;
    }
}
