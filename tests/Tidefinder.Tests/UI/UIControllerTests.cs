/*
 * Checks how the screen switcher passes game states on to the menu, playing and game-over screens.
 * The first tests use three recording screens that write into one shared trace, so the order of
 * calls across screens can be compared as a single list. The later ones use UIControllerRig with
 * the real menu and playing screens, and look at what is visible after a run of states.
 */
using Tidefinder.Engine;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class UIControllerTests
{
    private readonly SceneHarness harness = new();
    private readonly Game game = new("Game", new MemoryPreferenceStore());
    private readonly EventTrace trace = new();
    private readonly SceneObject root;
    private readonly UIController controller;

    public UIControllerTests()
    {
        root = harness.Scene.CreateObject("screens");
        // The root starts inactive, so the first test can tell that Setup itself switches it on.
        root.SetActive(false);
        controller = root.AddComponent(new UIController(game, Screen("menu"), Screen("playing"), Screen("over")));
    }

    [Fact]
    public void SetupShowsTheSwitcherPreparesEveryScreenInOrderThenAppliesTheCurrentState()
    {
        // Set before Setup, so the state entries in the trace can come only from Setup applying
        // the current state, not from a later write.
        game.CurrentState = Game.State.Paused;

        controller.Setup();

        Assert.True(root.ActiveSelf);
        Assert.Equal(
            ["menu:setup", "playing:setup", "over:setup", "menu:Paused", "playing:Paused", "over:Paused"],
            trace.Entries);
    }

    [Theory]
    [InlineData(Game.State.None)]
    [InlineData(Game.State.Playing)]
    [InlineData(Game.State.Paused)]
    [InlineData(Game.State.GameOver)]
    public void EveryWriteOfTheStateReachesEachScreenOnceInOrderEvenAfterASecondSetup(Game.State state)
    {
        controller.Setup();
        // A second Setup that subscribed again would double the entries below. Two writes of the
        // same state must give exactly six, three per write, so equal values are passed on too.
        controller.Setup();
        trace.Entries.Clear();

        game.CurrentState = state;
        game.CurrentState = state;

        string[] once = ["menu:" + state, "playing:" + state, "over:" + state];
        Assert.Equal([.. once, .. once], trace.Entries);
    }

    [Fact]
    public void ADestroyedSwitcherNoLongerHearsTheState()
    {
        controller.Setup();
        harness.Scene.Destroy(root);
        // The destruction gets a frame to take effect before the trace is cleared and the state
        // written.
        harness.Step();
        trace.Entries.Clear();

        game.CurrentState = Game.State.Playing;

        Assert.Empty(trace.Entries);
    }

    // Each sequence is written after start-up, which itself applies None twice (the set-up, then the
    // run controller's reset). "menu" is only ever expected fully opaque.
    [Theory]
    [InlineData("Playing", "playing+unpaused")]
    [InlineData("Playing Playing", "playing+unpaused")]
    [InlineData("Playing Paused", "playing+paused")]
    [InlineData("Playing Paused Paused", "playing+paused")]
    [InlineData("Playing Paused Playing", "playing+unpaused")]
    [InlineData("Playing Paused None", "menu")]
    [InlineData("Playing GameOver", "")]
    [InlineData("Playing GameOver GameOver", "")]
    [InlineData("Playing GameOver None", "menu")]
    [InlineData("Playing None None", "menu")]
    public void EachStateShowsItsScreen(string states, string expected)
    {
        var rig = new UIControllerRig().Start();
        // Half transparent on purpose: sequences ending in the menu must bring the alpha back to
        // 1.
        rig.Group.Alpha = 0.5f;

        foreach (string state in states.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            rig.Game.CurrentState = Enum.Parse<Game.State>(state);
        }

        Assert.Equal(expected, rig.Showing);
        if (expected == "menu")
        {
            Assert.Equal(1f, rig.Group.Alpha);
        }
    }

    [Fact]
    public void StartUpAppliesTheCurrentStateThenTheMenuStateLeavingOnlyTheMenuShownAtFullAlpha()
    {
        var rig = new UIControllerRig();
        rig.Game.CurrentState = Game.State.Paused;
        rig.Group.Alpha = 0f;

        rig.Start();

        Assert.Equal("menu", rig.Showing);
        Assert.Equal(1f, rig.Group.Alpha);
        // The trace also takes the run's sounds, hence the filter. The game-over screen hears
        // Paused from the set-up and None from the reset that follows.
        Assert.Equal(["over:setup", "over:Paused", "over:None"], rig.Run.Trace.Entries.Where(e => e.StartsWith("over:", StringComparison.Ordinal)));
    }

    private UIControllerRig.TraceScreen Screen(string name)
    {
        // Made as a child of the switcher's root and bound to the common trace, with the name as
        // prefix of its entries.
        UIControllerRig.TraceScreen screen = harness.Scene.CreateObject(name, root).AddComponent<UIControllerRig.TraceScreen>();
        screen.Name = name;
        screen.Trace = trace;
        return screen;
    }
}
