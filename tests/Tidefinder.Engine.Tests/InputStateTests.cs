/*
 * Checks when presses and releases become visible to readers of the input state. Changes are fed
 * in between frames, a harness step then begins the frame that reports them, and the assertions
 * read the state after that step. Keys and the pointer run the same scripts in separate scenes and
 * must agree.
 */
using System.Numerics;
using Tidefinder.Engine.Input;

namespace Tidefinder.Engine.Tests;

public sealed class InputStateTests
{
    // Each frame's script runs before that frame: 'd' presses, 'u' lets go. Expected rows read one
    // character per frame: held after the script, and pressed / released as seen during the frame.
    [Theory]
    [InlineData("d,,u,", "1100", "1000", "0010")]
    [InlineData("du,", "00", "10", "10")]
    [InlineData("d,ud,", "111", "110", "010")]
    [InlineData("dd,d,", "111", "100", "000")]
    [InlineData(",u,", "000", "000", "000")]
    public void EdgesLastExactlyTheFrameAfterTheyHappen(string script, string held, string pressed, string released)
    {
        var keyScene = new SceneHarness();
        var pointerScene = new SceneHarness();
        InputState keys = keyScene.Scene.Input;
        InputState pointer = pointerScene.Scene.Input;
        string[] frames = script.Split(',');

        for (int frame = 0; frame < frames.Length; frame++)
        {
            // Several changes may fall between two frames: "du" ends up not held, yet the next
            // frame still reports both a press and a release. Repeating the current state is no
            // edge, so "dd" presses once.
            foreach (char action in frames[frame])
            {
                keys.SetKey(Key.Space, action == 'd');
                // The position changes with every frame, so a moving pointer must not count as a
                // new press.
                pointer.SetPointer(new Vector2(frame, 2f), action == 'd');
            }

            keyScene.Step();
            pointerScene.Step();

            Assert.Equal(held[frame] == '1', keys.IsKeyDown(Key.Space));
            Assert.Equal(pressed[frame] == '1', keys.WasKeyPressed(Key.Space));
            Assert.Equal(held[frame] == '1', pointer.PointerHeld);
            Assert.Equal(pressed[frame] == '1', pointer.PointerPressed);
            Assert.Equal(released[frame] == '1', pointer.PointerReleased);
        }
    }

    [Fact]
    public void KeysAreIndependentAndUnknownKeysAreIgnored()
    {
        var harness = new SceneHarness();
        InputState input = harness.Scene.Input;

        input.SetKey(Key.Left, true);
        input.SetKey((Key)999, true);
        // A pointer that is not held still reports its position.
        input.SetPointer(new Vector2(320f, 480f), false);
        harness.Step();

        Assert.True(input.WasKeyPressed(Key.Left));
        Assert.False(input.IsKeyDown(Key.Right));
        Assert.False(input.WasKeyPressed((Key)999));
        Assert.Equal(new Vector2(320f, 480f), input.PointerPosition);
    }
}
