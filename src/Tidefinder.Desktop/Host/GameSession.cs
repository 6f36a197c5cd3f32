using Tidefinder.Desktop.Services;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Whether the game's time runs and who hears the player, frame by frame. Two things stop the game's time:
/// <list type="bullet">
/// <item>the player looking away: losing focus or minimising is the desktop's "application went to the
/// background"; the scene hears it once, no frame is stepped (the last one stays on screen) and nothing
/// plays on, not even a showing ad; coming back tells the scene once more;</item>
/// <item>a house ad on screen: the overlay plays on the window's clock and takes every click and key,
/// while the scene stands still underneath, so nothing of a run can happen behind it.</item>
/// </list>
/// Input that was down when a showing ended (the Esc that closed it, a button held through the
/// countdown) stays the overlay's until let go, so the game never sees a press it was not shown.
/// The window reports its state here every frame; tests call <see cref="NotifyWindowActive"/> directly,
/// because a virtual display without a window manager never changes focus.
/// </summary>
internal sealed class GameSession
{
    // The most of a showing one frame may play: a frame slowed by a stall or by the throttled background
    // window must not skip the showing the player is meant to sit through.
    public const float MaxAdFrameSeconds = 0.1f;

    private readonly Scene scene;
    private readonly HouseAdService? ad;
    private bool holdingBackInput;

    public GameSession(Scene scene, HouseAdService? ad = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
        this.ad = ad;
    }

    /// <summary>True from the first report of an inactive window until the next report of an active one.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>A house ad covers the window: it is drawn over the frame and the game stands still.</summary>
    public bool IsAdShowing => ad is { IsShowing: true };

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
    /// One frame of <paramref name="frameSeconds"/> real time: a showing ad plays it, otherwise the game
    /// gets the player's input and one step. Returns whether the scene stepped. The ad goes first, so the
    /// frame a showing ends in already steps the scene, which hands its result to the game. The first frame
    /// after a pause may report a long time (the window was slowed right down meanwhile): the scene clamps
    /// it, so nothing jumps.
    /// </summary>
    public bool Advance(float frameSeconds, IPlayerInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (IsPaused)
        {
            return false;
        }

        if (ad is { IsShowing: true } showing)
        {
            showing.Update(MathF.Min(frameSeconds, MaxAdFrameSeconds), input.WindowPointer, input.Clicked, input.BackPressed);
            if (showing.IsShowing)
            {
                return false;
            }

            holdingBackInput = true;
        }

        if (holdingBackInput)
        {
            holdingBackInput = input.AnyHeld;
        }

        if (!holdingBackInput)
        {
            input.WriteTo(scene.Input);
        }

        scene.Step(frameSeconds);
        return true;
    }
}
