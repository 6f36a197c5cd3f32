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

    public Game? Game { get; set; }

    public DeathDisplay? DeathDisplay { get; set; }

    public RewardsDisplay? RewardsDisplay { get; set; }

    public override void Setup() => Need(RewardsDisplay).Setup();

    public override void GameStateChanged(Game.State state)
    {
        switch (state)
        {
            case Game.State.None:
                Need(RewardsDisplay).Clear();
                Show(false);
                break;
            case Game.State.GameOver:
                ShowGameOver();
                break;
        }
    }

    public void ShowGameOver()
    {
        Need(DeathDisplay).SceneObject.SetActive(false);
        Need(RewardsDisplay).SceneObject.SetActive(false);
        Show(true);

        // A repeated game over restarts the sequence: two running at once would bank the bag twice.
        StopAllTasks();
        StartTask(AnimateCollected());
    }

    public IEnumerator<Wait> AnimateCollected()
    {
        Need(DeathDisplay).AlertDeath();
        yield return Wait.Seconds(RewardsDelay);
        Need(RewardsDisplay).ShowRewards();
    }

    private static T Need<T>(T? reference)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The game-over screen has no {typeof(T).Name} set.");
}
