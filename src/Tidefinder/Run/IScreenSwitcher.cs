namespace Tidefinder.Run;

/// <summary>
/// What the run controller needs of the screen switcher: its set-up, made once when the run controller
/// starts and before the run controller subscribes to the game state, so the screens hear every state
/// change before the run is reset.
/// </summary>
public interface IScreenSwitcher
{
    void Setup();
}
