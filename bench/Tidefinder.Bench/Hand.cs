using System.Numerics;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.UI;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Bench;

/// <summary>
/// The player: while a run is playing the finger is down and sweeps sideways on a sine; otherwise it
/// taps whichever of the menu's play button and the results' claim button is showing, down one frame
/// and up the next, so runs start and end through the real screens. Asked to leave a run, it taps pause
/// and then the paused screen's home button instead, the way a player gives a run up.
/// </summary>
/// <remarks>Plain arithmetic on the frame number: moving the hand allocates nothing.</remarks>
internal sealed class Hand(BenchGame game)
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
            float phase = frame * BenchGame.FrameSeconds / SweepSeconds * 2f * MathF.PI;
            float x = game.Scene.Screen.Width * (0.5f + (SweepAmplitude * MathF.Sin(phase)));
            game.Scene.Input.SetPointer(new Vector2(x, game.Scene.Screen.Height / 2f), true);
            return;
        }

        Tap(game.Main.PlayButton.SceneObject.ActiveInHierarchy ? game.Main.PlayButton : game.Main.ClaimButton, frame);
    }

    /// <summary>Holds the finger still and up, as while the run is skimmed forward.</summary>
    public void Rest() => game.Scene.Input.SetPointer(ViewCentre, false);

    private Vector2 ViewCentre => new(game.Scene.Screen.Width / 2f, game.Scene.Screen.Height / 2f);

    private void Tap(TintButton button, int frame)
    {
        InputState input = game.Scene.Input;
        bool showing = button.SceneObject.ActiveInHierarchy;
        Vector2 at = showing
            ? button.SceneObject.GetComponent<RectTransform>()!.ViewRect.Center
            : ViewCentre;
        input.SetPointer(at, frame % 2 == 0 && showing);
    }
}
