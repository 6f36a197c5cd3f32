using Tidefinder.Engine;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The game-over screen: the banner telling why the run ended, then the results. It stays until the
/// results are claimed, which returns the game to the menu.
/// </summary>
public sealed class GameOverCanvas : CanvasController
{
    /// <summary>Seconds between the banner starting to drop and the results appearing.</summary>
    public const float RewardsDelay = 1.3f;

    public GameOverCanvas(Game game, DeathDisplay deathDisplay, RewardsDisplay rewardsDisplay)
    {
        Game = game;
        DeathDisplay = deathDisplay;
        RewardsDisplay = rewardsDisplay;
    }

    public Game Game { get; }

    public DeathDisplay DeathDisplay { get; }

    public RewardsDisplay RewardsDisplay { get; }

    public override void Setup() => RewardsDisplay.Setup();

    public override void GameStateChanged(Game.State state)
    {
        switch (state)
        {
            case Game.State.None:
                RewardsDisplay.Clear();
                Show(false);
                break;
            case Game.State.GameOver:
                ShowGameOver();
                break;
        }
    }

    public void ShowGameOver()
    {
        DeathDisplay.SceneObject.SetActive(false);
        RewardsDisplay.SceneObject.SetActive(false);
        Show(true);

        // A repeated game over restarts the sequence: two running at once would bank the bag twice.
        StopAllTasks();
        StartTask(AnimateCollected());
    }

    public IEnumerator<Wait> AnimateCollected()
    {
        DeathDisplay.AlertDeath();
        yield return Wait.Seconds(RewardsDelay);
        RewardsDisplay.ShowRewards();
    }
}
