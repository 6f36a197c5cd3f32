using Tidefinder.Engine;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.UI;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Tests.Scenes;

/// <summary>The real screens played by keys and gamepad buttons alone, as a player without a mouse does.</summary>
public sealed class KeyboardTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    [Fact]
    public void Debug()
    {
        var rig = new GameRig(media);
        Press(rig, Key.Down);
        var ui = UISystem.For(rig.Scene);
        string a = ui.Focused?.Name + ui.FocusRingVisible;
        Press(rig, Key.Tab);
        string b = ui.Focused?.Name + ui.FocusRingVisible;
        Press(rig, Key.Tab);
        string c = ui.Focused?.Name + ui.FocusRingVisible;
        Press(rig, Key.Enter);
        rig.StepUntil(() => rig.Game.CurrentState == Game.State.Playing, 1f);
        Press(rig, Key.Escape);
        string d = rig.Game.CurrentState.ToString();
        Press(rig, Key.Escape);
        string e = rig.Game.CurrentState.ToString();
        Assert.Fail($"{a} {b} {c} {d} {e}");
    }

    private static void Press(GameRig rig, Key key)
    {
        rig.Scene.Input.SetKey(key, true);
        rig.Harness.Step();
        rig.Scene.Input.SetKey(key, false);
        rig.Harness.Step();
    }
}
