/*
 * Checks how held keys or an axis steer a pointer across a view. Each test sets the input, steps
 * the harness so that the scene's time reaches the next frame, and only then calls Advance with
 * that time. Describe turns the pointer's state after an advance into a short text, so a whole run
 * compares with its expected row as one list.
 */
using System.Globalization;
using Tidefinder.Engine.Input;

namespace Tidefinder.Engine.Tests.Input;

public sealed class VirtualPointerTests
{
    // A tenth of a second per frame over a 1000-pixel view: a held key moves the pointer 100 pixels a frame.
    private const float Frame = 0.1f;
    /// <summary>
    /// A touch begins at the middle, 500, so five more frames at full speed reach an edge.
    /// </summary>
    private const int ViewWidth = 1000;

    /// <summary>
    /// Each frame lists the keys held during it ("D", "AR", or nothing); each expected entry is the
    /// pointer's X after that frame's advance, marked "*" when it touched down then, or "-" when not held.
    /// </summary>
    [Theory]
    [InlineData("D,D,D,D,D,D,D,D", "500*,600,700,800,900,1000,500*,600")]
    [InlineData("A,A,A,A,A,A,A", "500*,400,300,200,100,0,500*")]
    [InlineData("Right,Right,,Left,Left", "500*,600,-,500*,400")]
    [InlineData("D,D,A,A,A", "500*,600,500,400,300")]
    [InlineData("AD,AD,D", "500*,500,600")]
    [InlineData(",Space,", "-,-,-")]
    public void HeldKeysSweepTheViewAndTouchDownAgainAtTheMiddleAfterAnEdge(string keysPerFrame, string expected)
    {
        var harness = new SceneHarness(Frame);
        InputState input = harness.Scene.Input;
        string[] frames = keysPerFrame.Split(',');
        var seen = new List<string>();

        foreach (string frame in frames)
        {
            // Setting every key also releases those the frame's text leaves out; otherwise the
            // empty frame in "Right,Right,,Left,Left" would keep Right held and never show "-".
            foreach (Key key in Enum.GetValues<Key>())
            {
                input.SetKey(key, Holds(frame, key));
            }

            harness.Step();
            input.VirtualPointer.Advance(harness.Scene.Time, ViewWidth);
            seen.Add(Describe(input.VirtualPointer));
        }

        Assert.Equal(expected.Split(','), seen);
    }

    /// <summary>
    /// The axis scales the full 100 pixels a frame: 0.5 gives 50, and -3 counts as -1, so 500 goes
    /// to 400. At 0.19 or NaN the pointer is not held at all, hence "-" rather than a resting 500.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "500*,550,600")]
    [InlineData(-3f, "500*,400,300")]
    [InlineData(0.19f, "-,-,-")]
    [InlineData(float.NaN, "-,-,-")]
    public void AnAxisSteersAtItsOwnSpeedClampedToFullAndIgnoredInsideTheDeadZone(float axis, string expected)
    {
        var harness = new SceneHarness(Frame);
        VirtualPointer pointer = harness.Scene.Input.VirtualPointer;
        pointer.SetAxis(axis);
        var seen = new List<string>();

        for (int i = 0; i < 3; i++)
        {
            harness.Step();
            pointer.Advance(harness.Scene.Time, ViewWidth);
            seen.Add(Describe(pointer));
        }

        Assert.Equal(expected.Split(','), seen);
    }

    [Fact]
    public void TheAxisTakesOverFromTheKeysWhileItIsOutOfItsDeadZone()
    {
        var harness = new SceneHarness(Frame);
        InputState input = harness.Scene.Input;
        input.SetKey(Key.D, true);
        input.VirtualPointer.SetAxis(-0.5f);

        harness.Step();
        input.VirtualPointer.Advance(harness.Scene.Time, ViewWidth);
        harness.Step();
        input.VirtualPointer.Advance(harness.Scene.Time, ViewWidth);

        // The first advance lands on 500 and the second moves by -0.5 * 100. If the held D won, X
        // would be 600; if both were added, 550.
        Assert.Equal(450f, input.VirtualPointer.X, 3);
    }

    [Fact]
    public void ReadersShareOneAdvancePerFrameAndAFrameNobodyReadBreaksTheHold()
    {
        var harness = new SceneHarness(Frame);
        InputState input = harness.Scene.Input;
        VirtualPointer pointer = input.VirtualPointer;
        input.SetKey(Key.D, true);

        harness.Step();
        pointer.Advance(harness.Scene.Time, ViewWidth);
        harness.Step();
        pointer.Advance(harness.Scene.Time, ViewWidth);
        // A second advance in the same frame must change nothing, so X stays 600 instead of
        // reaching 700.
        pointer.Advance(harness.Scene.Time, ViewWidth);
        Assert.Equal("600", Describe(pointer));

        // Nobody steers during a pause; the key still held afterwards is a new touch, not a jump.
        harness.Step(3);
        pointer.Advance(harness.Scene.Time, ViewWidth);
        Assert.Equal("500*", Describe(pointer));
    }

    [Fact]
    public void AdvancingAllocatesNothing()
    {
        var harness = new SceneHarness(Frame);
        InputState input = harness.Scene.Input;
        input.SetKey(Key.Left, true);
        harness.Step();
        input.VirtualPointer.Advance(harness.Scene.Time, ViewWidth);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The harness's own steps are measured too, so they must not allocate either. Left
        // restarts at the middle every six frames, so the loop covers the edge case many times.
        for (int i = 0; i < 100; i++)
        {
            harness.Step();
            input.VirtualPointer.Advance(harness.Scene.Time, ViewWidth);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(input.VirtualPointer.Held);
    }

    /// <summary>
    /// Matching is case-sensitive, so the small 'a' in "Space" does not hold Key.A, while "AD"
    /// holds both letters.
    /// </summary>
    private static bool Holds(string frame, Key key) => key switch
    {
        Key.Left => frame.Contains("Left", StringComparison.Ordinal),
        Key.Right => frame.Contains("Right", StringComparison.Ordinal),
        Key.A => frame.Replace("Left", string.Empty, StringComparison.Ordinal).Contains('A', StringComparison.Ordinal),
        Key.D => frame.Contains('D', StringComparison.Ordinal),
        Key.Space => frame.Contains("Space", StringComparison.Ordinal),
        _ => false,
    };

    /// <summary>
    /// Rounding to whole pixels keeps small float errors out of the text comparison.
    /// </summary>
    private static string Describe(VirtualPointer pointer) =>
        !pointer.Held ? "-" : MathF.Round(pointer.X).ToString(CultureInfo.InvariantCulture) + (pointer.Pressed ? "*" : string.Empty);
}
