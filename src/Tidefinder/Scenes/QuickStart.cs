using Tidefinder.Engine;
using Tidefinder.Engine.Input;
using Tidefinder.Run;
using Tidefinder.State;

namespace Tidefinder.Scenes;

/// <summary>
/// Stands in for the menu and the results screen until they exist: Enter, Space or a click starts a run
/// from the menu state, and after a run has ended the same input returns to the menu, so the next one
/// can start. Nothing collected is paid out on the way back.
/// </summary>
public sealed class QuickStart : Component
{
    public Game? Game { get; set; }

    public GameController? Run { get; set; }

    /// <summary>Whether this frame's input asks to go on: a click, Enter or Space going down.</summary>
    public bool Asked
    {
        get
        {
            InputState input = Scene.Input;
            return input.PointerPressed || input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space);
        }
    }

    protected override void Update()
    {
        if (Game is null || Run is null || !Asked)
        {
            return;
        }

        if (Game.CurrentState == Game.State.None)
        {
            Run.Play();
        }
        else if (Game.CurrentState == Game.State.GameOver)
        {
            Game.Reset();
        }
    }
}
