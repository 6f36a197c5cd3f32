using Tidefinder.Engine;
using Tidefinder.Engine.Input;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The back key (Esc, the gamepad's B) and the gamepad's Start, heard once a frame and spent on one thing:
/// the topmost open panel closes; otherwise a playing run pauses and a paused one resumes. On the menu
/// and the results it does nothing, so the window's own close is the only way out of the game.
/// </summary>
/// <remarks>
/// Only the frame a key goes down counts, so a key held through the change it caused never acts again
/// on the screen that follows.
/// </remarks>
public sealed class BackKeyHandler : Component
{
    public BackKeyHandler(Game game, GamePlayingCanvas playing)
    {
        Game = game;
        Playing = playing;
    }

    public Game Game { get; }

    /// <summary>The playing screen, whose pause and resume this presses (with their click).</summary>
    public GamePlayingCanvas Playing { get; }

    /// <summary>The panels the back key closes, the one drawn on top first.</summary>
    public List<ClosablePanel> Panels { get; } = [];

    protected override void Update()
    {
        InputState input = Scene.Input;
        bool back = input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.GamepadB);
        bool start = input.WasKeyPressed(Key.GamepadStart);
        if (!back && !start)
        {
            return;
        }

        if (back && CloseTopPanel())
        {
            return;
        }

        switch (Game.CurrentState)
        {
            case Game.State.Playing:
                Playing.OnButtonPause();
                break;
            case Game.State.Paused:
                Playing.OnButtonUnpause();
                break;
        }
    }

    private bool CloseTopPanel()
    {
        for (int i = 0; i < Panels.Count; i++)
        {
            if (Panels[i].IsOpen())
            {
                Panels[i].Close();
                return true;
            }
        }

        return false;
    }

    /// <summary>A panel as the back key sees it: whether it is open (or opening), and how it closes.</summary>
    public readonly record struct ClosablePanel(Func<bool> IsOpen, Action Close);
}
