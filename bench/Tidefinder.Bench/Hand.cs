using System.Numerics;
using Tidefinder.State;
using Tidefinder.Testing;
using Tidefinder.UI;

namespace Tidefinder.Bench;

/// <summary>
/// The player: while a run is playing the finger is down and sweeps sideways on a sine; otherwise it
/// taps whichever of the menu's play button and the results' claim button is showing, down one frame
/// and up the next, so runs start and end through the real screens. Asked to leave a run, it taps pause
/// and then the paused screen's home button instead, the way a player gives a run up.
/// </summary>
/// <remarks>Plain arithmetic on the frame number: moving the hand allocates nothing.</remarks>
internal sealed class Hand(HeadlessGame game)
{
    // The hand sweeps most of the view's width and back every two seconds.
    private const float SweepSeconds = 2f;
    private const float SweepAmplitude = 0.4f;

    /// <summary>Set to give the current run up; cleared once the run has ended.</summary>
    public bool Leaving { get; set; }

    public void Move(int frame)
    {
        Game.State state = game.Game.CurrentState;
        if (Leaving && state is not (Game.State.Playing or Game.State.Paused))
        {
            Leaving = false;
        }

        if (Leaving)
        {
            Tap(state == Game.State.Playing ? game.Main.PauseButton : game.Main.AbortButton, frame);
            return;
        }

        if (state == Game.State.Playing)
        {
            float phase = frame * game.FrameSeconds / SweepSeconds * 2f * MathF.PI;
            game.Point(2f * SweepAmplitude * MathF.Sin(phase), down: true);
            return;
        }

        Tap(game.Main.PlayButton.SceneObject.ActiveInHierarchy ? game.Main.PlayButton : game.Main.ClaimButton, frame);
    }

    /// <summary>Holds the finger still and up, as while the run is skimmed forward.</summary>
    public void Rest() => game.Point(0f, down: false);

    private void Tap(TintButton button, int frame)
    {
        bool showing = button.SceneObject.ActiveInHierarchy;
        Vector2 at = showing ? HeadlessGame.CentreOf(button) : HeadlessGame.ViewMiddle;
        game.Scene.Input.SetPointer(at, frame % 2 == 0 && showing);
    }
}
