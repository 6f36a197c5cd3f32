using Tidefinder.Engine;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Whether the game's time runs, decided by whether the player is looking at the window. Losing focus or
/// minimising is the desktop's "application went to the background": the scene hears it once, game time
/// stops (no frame is stepped, the last one stays on screen), and coming back tells the scene once more.
/// The window reports its state here every frame; tests call <see cref="NotifyWindowActive"/> directly,
/// because a virtual display without a window manager never changes focus.
/// </summary>
internal sealed class GameSession
{
    private readonly Scene scene;

    public GameSession(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
    }

    /// <summary>True from the first report of an inactive window until the next report of an active one.</summary>
    public bool IsPaused { get; private set; }

    public void NotifyWindowActive(bool active)
    {
        if (active == !IsPaused)
        {
            return;
        }

        IsPaused = !active;
        scene.NotifyApplicationPause(IsPaused);
    }

    /// <summary>
    /// Steps the scene by the frame's real duration unless paused; returns whether it stepped. The first
    /// frame after a pause may report a long time (the window was slowed right down meanwhile): the scene
    /// clamps it, so nothing jumps.
    /// </summary>
    public bool Advance(float frameSeconds)
    {
        if (IsPaused)
        {
            return false;
        }

        scene.Step(frameSeconds);
        return true;
    }
}
