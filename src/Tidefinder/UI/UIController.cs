using Tidefinder.Engine;
using Tidefinder.Run;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The screen switcher: it passes every game state to the main menu, the playing screen and the
/// game-over screen, always in that order.
/// </summary>
/// <remarks>
/// The run controller calls <see cref="Setup"/> before it subscribes to the state itself, so the screens
/// hear each state before the run is reset for it.
/// </remarks>
public sealed class UIController : Component, IScreenSwitcher
{
    private readonly Action<Game.State> gameStateChanged;
    private Game? subscribedGame;

    public UIController(Game game, CanvasController mainMenu, CanvasController playing, CanvasController gameOver)
    {
        Game = game;
        MainMenu = mainMenu;
        Playing = playing;
        GameOver = gameOver;

        // Made once, so the subscription is removed with the very delegate that was added.
        gameStateChanged = GameStateChanged;
    }

    public Game Game { get; }

    public CanvasController MainMenu { get; }

    public CanvasController Playing { get; }

    public CanvasController GameOver { get; }

    public void Setup()
    {

        // A second set-up must not make every screen hear each state twice.
        if (subscribedGame is null)
        {
            Game.OnStateChanged += gameStateChanged;
            subscribedGame = Game;
        }

        SceneObject.SetActive(true);
        MainMenu.Setup();
        Playing.Setup();
        GameOver.Setup();
        GameStateChanged(Game.CurrentState);
    }

    public void GameStateChanged(Game.State state)
    {
        MainMenu.GameStateChanged(state);
        Playing.GameStateChanged(state);
        GameOver.GameStateChanged(state);
    }

    protected override void OnDestroy()
    {
        if (subscribedGame is not null)
        {
            subscribedGame.OnStateChanged -= gameStateChanged;
            subscribedGame = null;
        }
    }
}
