/*
 * Checks the pause, resume and abort buttons by tapping their screen positions and comparing the
 * sounds and state changes that follow. The rig starts the whole interface, and its trace collects
 * entries from several sources in the order they happen. A mark taken just before a tap separates
 * that tap's effects from the set-up. The last test plays a run from the menu to an abort instead
 * of writing states directly.
 */
using System.Numerics;
using Tidefinder.State;

namespace Tidefinder.Tests.UI;

public sealed class GamePlayingCanvasTests
{
    private static readonly Dictionary<string, Vector2> Buttons = new(StringComparer.Ordinal)
    {
        ["pause"] = UIControllerRig.PauseButton,
        ["resume"] = UIControllerRig.ResumeButton,
        ["abort"] = UIControllerRig.AbortButton,
    };

    private readonly UIControllerRig rig = new UIControllerRig().Start();

    // The states are written after start-up; a button that is not on screen in the last of them hears
    // nothing. The game-over screen's stand-in hears each state before the trace does.
    public static TheoryData<string, string, string[]> Presses => new()
    {
        { "Playing", "pause", ["sound:click", "over:Paused", "state:Paused"] },
        { "Playing Paused", "resume", ["sound:click", "over:Playing", "state:Playing"] },
        { "Playing Paused", "abort", ["sound:click", "over:None", "state:None"] },
        { "Playing", "resume", [] },
        { "Playing", "abort", [] },
        { "Playing Paused", "pause", [] },
        { "", "pause", [] },
        { "Playing GameOver", "pause", [] },
        { "Playing GameOver", "abort", [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void EachButtonClicksThenWritesItsStateAndOnlyWhileItIsOnScreen(string states, string button, string[] expected)
    {
        foreach (string state in states.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            rig.Game.CurrentState = Enum.Parse<Game.State>(state);
        }

        // Buttons are hit against where the last frame placed them, as on screen.
        rig.Run.Harness.Step();
        // Tracing begins only after the set-up states are written, so the expected list holds just
        // what the press causes.
        rig.Run.TraceStates();
        int mark = rig.Run.Mark;

        rig.Tap(Buttons[button]);

        Assert.Equal(expected, rig.Run.Since(mark));
    }

    [Fact]
    public void AbortingFromThePauseControlsDropsTheRunAndReturnsToAnOpaqueMenu()
    {
        rig.Tap(UIControllerRig.PlayButton);
        // The tap only begins the menu's fade; these two frames finish it and start the run, which
        // puts the pause button on screen.
        rig.Run.Harness.Step(2);
        rig.Run.Collection.AddItem(rig.Run.Treasure("coin"), default);
        rig.Tap(UIControllerRig.PauseButton);

        rig.Tap(UIControllerRig.AbortButton);

        Assert.Equal(Game.State.None, rig.Game.CurrentState);
        Assert.Equal("menu", rig.Showing);
        Assert.Equal(1f, rig.Group.Alpha);
        Assert.Empty(rig.Run.Collection.Items);
        // An aborted run is not counted and never passes through GameOver, so its finds are
        // dropped without being banked.
        Assert.Equal(0, rig.Game.NumberOfRuns);
        Assert.DoesNotContain("over:GameOver", rig.Run.Trace.Entries);
    }
}
