/*
 * Checks how the play button leads from the menu into a run through a short fade. The rig starts
 * the whole interface, and the tests step frames while reading the menu group's alpha, the view
 * showing and the trace of states, sounds and statistics. The run begins only once the fade has
 * finished, so a press and its effects lie several frames apart.
 */
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class MainMenuCanvasTests
{
    private readonly UIControllerRig rig = new UIControllerRig().Start();

    [Fact]
    public void PlayFadesTheMenuOutOverATenthOfASecondThenStartsTheRunOnTheNextFrame()
    {
        rig.Run.TraceStates();
        int mark = rig.Run.Mark;

        // The click lands in the second frame of the tap and the fade already takes that frame's time.
        rig.Tap(UIControllerRig.PlayButton);
        float afterClick = rig.Group.Alpha;
        rig.Run.Harness.Step();
        float afterFade = rig.Group.Alpha;
        List<string> beforeStart = rig.Run.Since(mark);
        string showingBeforeStart = rig.Showing;
        rig.Run.Harness.Step();

        Assert.Equal(1f - (UIControllerRig.Frame / MainMenuCanvas.FadeDuration), afterClick, 1e-4f);
        Assert.Equal(0f, afterFade);
        Assert.Empty(beforeStart);
        Assert.Equal("menu", showingBeforeStart);
        // The state changes before the start sound and the statistics event, and the run counter
        // is still 0 when that event is sent.
        Assert.Equal(["over:Playing", "state:Playing", "sound:game_start", "stats:start runs=0"], rig.Run.Since(mark));
        Assert.Equal("playing+unpaused", rig.Showing);
    }

    [Fact]
    public void ASecondPressDuringTheFadeDoesNotStartTheRunTwice()
    {
        rig.Run.TraceStates();
        int mark = rig.Run.Mark;

        // Calls the handler directly, so the second press lands mid-fade whatever the button's own
        // hit testing would do.
        rig.Menu.OnButtonPlay();
        rig.Run.Harness.Step();
        rig.Menu.OnButtonPlay();
        rig.Run.Harness.Step(6);

        Assert.Equal(Game.State.Playing, rig.Game.CurrentState);
        Assert.Single(rig.Run.Since(mark), "sound:game_start");
        Assert.Single(rig.Run.Since(mark), "state:Playing");
    }

    [Fact]
    public void AFadeCutShortByTheMenuStateLeavesTheMenuOpaqueAndNoRunStarted()
    {
        rig.Run.TraceStates();
        int mark = rig.Run.Mark;

        rig.Menu.OnButtonPlay();
        // Both writes happen within one frame, with the fade still pending. The six frames after
        // them would be enough to finish it if it were still alive.
        rig.Game.CurrentState = Game.State.Playing;
        rig.Game.CurrentState = Game.State.None;
        rig.Run.Harness.Step(6);

        Assert.Equal("menu", rig.Showing);
        Assert.Equal(1f, rig.Group.Alpha);
        Assert.DoesNotContain("sound:game_start", rig.Run.Since(mark));
    }
}
