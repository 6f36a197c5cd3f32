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

    public UIController()
    {
        // Made once, so the subscription is removed with the very delegate that was added.
        gameStateChanged = GameStateChanged;
    }

    public Game? Game { get; set; }

    public CanvasController? MainMenu { get; set; }

    public CanvasController? Playing { get; set; }

    public CanvasController? GameOver { get; set; }

    public void Setup()
    {
        Game game = Need(Game);

        // A second set-up must not make every screen hear each state twice.
        if (subscribedGame is null)
        {
            game.OnStateChanged += gameStateChanged;
            subscribedGame = game;
        }

        SceneObject.SetActive(true);
        Need(MainMenu).Setup();
        Need(Playing).Setup();
        Need(GameOver).Setup();
        GameStateChanged(game.CurrentState);
    }

    public void GameStateChanged(Game.State state)
    {
        Need(MainMenu).GameStateChanged(state);
        Need(Playing).GameStateChanged(state);
        Need(GameOver).GameStateChanged(state);
    }

    protected override void OnDestroy()
    {
        if (subscribedGame is not null)
        {
            subscribedGame.OnStateChanged -= gameStateChanged;
            subscribedGame = null;
        }
    }

    private static T Need<T>(T? reference)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The screen switcher has no {typeof(T).Name} set.");
}
