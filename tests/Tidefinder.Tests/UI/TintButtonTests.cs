/*
 * Checks how a TintButton answers the pointer, the cancel key and being disabled: which listeners
 * run, what tint its graphics settle at and how far it scales. Each test builds its own
 * TintButtonRig, drives it and then reads the rig's trace, tints or scale. The two theories spell
 * a gesture as a string of letters that a switch plays in order. Time moves only when the harness
 * steps, and a press, a release or an escape uses up one frame, which counts towards any fade in
 * progress.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class TintButtonTests
{
    /// <summary>
    /// Allowance for float rounding in tints and in the held scale; a scale back at rest is
    /// compared with 1 exactly.
    /// </summary>
    private const float Tolerance = 1e-4f;

    // Steps: p = press on the button, r = release on it, o = release off it, e = the cancel key,
    // d = disable, v = disable without visuals, s = take the click sound away.
    public static TheoryData<string, string[]> Taps => new()
    {
        { "pr", ["sound", "first", "second"] },
        { "spr", ["first", "second"] },
        { "po", [] },
        { "per", [] },
        { "perpr", ["sound", "first", "second"] },
        { "dpr", [] },
        { "vpr", [] },
        { "pdr", [] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void AClickPlaysTheSoundThenCallsEveryListenerUnlessCancelledOrDisabled(string steps, string[] expected)
    {
        var rig = new TintButtonRig();
        // In "perpr" the cancelled press gives nothing and the second press clicks normally, so a
        // cancel lasts for one press only. In "pdr" the button is disabled between press and
        // release, which shows that the click is decided at the release.
        foreach (char step in steps)
        {
            switch (step)
            {
                case 'p':
                    rig.Press(TintButtonRig.OnButton);
                    break;
                case 'r':
                    rig.Release(TintButtonRig.OnButton);
                    break;
                case 'o':
                    rig.Release(TintButtonRig.OffButton);
                    break;
                case 'e':
                    rig.Escape();
                    break;
                case 'd':
                    // No frame passes here, so the new state is in place before the next letter
                    // moves the pointer.
                    rig.Button.Disabled = true;
                    break;
                case 'v':
                    rig.Button.SetDisabledWithoutVisuals(true);
                    break;
                case 's':
                    rig.Button.ClickSound = null;
                    break;
            }
        }

        // Order counts: the sound comes before the listeners, and an empty list means that neither
        // was heard.
        Assert.Equal(expected, rig.Trace);
    }

    // Steps: o = the pointer moves over the button, x = off it, p = press where it is, r = release where it is,
    // d = the button is disabled; then the tint every graphic settles at.
    public static TheoryData<string, string> Hovers => new()
    {
        { "o", "hover" },
        { "ox", "white" },
        { "op", "pressed" },
        { "opr", "hover" },
        { "opxr", "white" },
        { "oxo", "hover" },
        { "do", "disabled" },
    };

    [Theory]
    [MemberData(nameof(Hovers))]
    public void UnderTheMouseAButtonLightensBetweenRestAndPressed(string steps, string expected)
    {
        var rig = new TintButtonRig();
        // Rests the pointer off the button for a frame, so that the first "o" really enters it.
        rig.Scene.Input.SetPointer(TintButtonRig.OffButton, false);
        rig.Harness.Step();
        Vector2 at = TintButtonRig.OffButton;
        bool held = false;
        foreach (char step in steps)
        {
            // Position and held state carry over from letter to letter. In "opxr" the pointer
            // enters, presses, is dragged off while held and is released outside, which ends at
            // white; "opr" releases over the button and ends at the hover tint.
            switch (step)
            {
                case 'o' or 'x':
                    at = step == 'o' ? TintButtonRig.OnButton : TintButtonRig.OffButton;
                    break;
                case 'p' or 'r':
                    held = step == 'p';
                    break;
                case 'd':
                    rig.Button.Disabled = true;
                    break;
            }

            rig.Scene.Input.SetPointer(at, held);
            // Twice the fade's length lets each letter's tint settle before the next one starts
            // from it.
            rig.Harness.StepSeconds(TintButton.FADE_DURATION * 2f);
        }

        Color tint = expected switch
        {
            "hover" => TintButton.HOVER_COLOR,
            "pressed" => TintButton.TINT_COLOR,
            "disabled" => TintButton.DISABLED_COLOR,
            _ => Color.White,
        };
        AssertColor(tint, rig.Image.Tint);
        AssertColor(tint, rig.Label.Tint);
    }

    [Fact]
    public void APressDarkensEveryGraphicOverATenthOfASecondAndTheReleaseBringsItBack()
    {
        var rig = new TintButtonRig();
        // Gives the image a colour of its own, to show below that the fade changes only the tint
        // and leaves this alone.
        rig.Image.Color = Color.Black;

        rig.Press(TintButtonRig.OnButton);
        rig.Harness.StepSeconds(TintButton.FADE_DURATION / 2f);
        float halfway = rig.Image.Tint.R;
        // The bounds come to 0.75 and 0.95, clear of both ends, so neither a jump to the pressed
        // tint nor a fade that has not begun would pass.
        Assert.InRange(halfway, 0.7f + 0.05f, 1f - 0.05f);
        rig.Harness.StepSeconds(TintButton.FADE_DURATION);

        AssertColor(TintButton.TINT_COLOR, rig.Image.Tint);
        AssertColor(TintButton.TINT_COLOR, rig.Label.Tint);
        Assert.Equal(Color.Black, rig.Image.Color);

        // Released off the button so that the tint returns to white; a release over it would
        // settle at the hover tint.
        rig.Release(TintButtonRig.OffButton);
        rig.Harness.StepSeconds(TintButton.FADE_DURATION);
        AssertColor(Color.White, rig.Image.Tint);
        AssertColor(Color.White, rig.Label.Tint);
    }

    [Fact]
    public void DisabledWritesBeforeTheFirstEnablingAndOnReEnablingApplyAtOnceAndLaterOnesFade()
    {
        var rig = new TintButtonRig(active: false);
        rig.Button.Disabled = true;
        // Read with no step after the write, so the colour must have been applied at once and not
        // faded in.
        AssertColor(TintButton.DISABLED_COLOR, rig.Image.Tint);
        Assert.Equal(0, rig.Button.TimeScale);

        rig.Root.SetActive(true);
        // Disabled is still true here, so the change from 0 to 1 comes from the button being
        // enabled for the first time.
        Assert.Equal(1, rig.Button.TimeScale);
        rig.Button.Disabled = false;
        rig.Harness.StepSeconds(TintButton.FADE_DURATION / 2f);
        // Alpha is caught between 0.35 and 0.95, which proves that this later write fades where
        // the first one jumped.
        Assert.InRange(rig.Image.Tint.A, 0.3f + 0.05f, 1f - 0.05f);
        rig.Harness.StepSeconds(TintButton.FADE_DURATION / 2f);
        AssertColor(Color.White, rig.Image.Tint);

        // Hidden and disabled in the same frame it comes back: the write while hidden began a fade,
        // and showing the button again must jump to its end rather than let it play out on screen.
        rig.Root.SetActive(false);
        rig.Button.Disabled = true;
        rig.Root.SetActive(true);
        // Again no frame has passed since the button was shown, so a fade still playing would
        // leave the tint short of its end.
        AssertColor(TintButton.DISABLED_COLOR, rig.Image.Tint);
        AssertColor(TintButton.DISABLED_COLOR, rig.Label.Tint);
    }

    [Fact]
    public void WithoutVisualsDisablingNeverRecoloursAndWithoutGraphicsNothingBreaks()
    {
        var rig = new TintButtonRig();
        rig.Button.SetDisabledWithoutVisuals(true);
        // Disabling again through the property must not start a fade either: a full fade's length
        // later the image is still white.
        rig.Button.Disabled = true;
        rig.Harness.StepSeconds(TintButton.FADE_DURATION);
        Assert.True(rig.Button.Disabled);
        AssertColor(Color.White, rig.Image.Tint);

        rig.Button.SetDisabledWithoutVisuals(false);
        // With the list empty, the disabling, enabling and tap below have nothing to tint, yet the
        // click must still go through. The image has left the list, so it stays white throughout.
        rig.Button.TintableGraphics.Clear();
        rig.Button.Disabled = true;
        rig.Button.Disabled = false;
        rig.Press(TintButtonRig.OnButton);
        rig.Release(TintButtonRig.OnButton);
        Assert.Equal(["sound", "first", "second"], rig.Trace);
        AssertColor(Color.White, rig.Image.Tint);
    }

    [Fact]
    public void AQuickTapGrowsTowardsThePressScaleThenShrinksBackToExactlyOneFromWhereItGot()
    {
        var rig = new TintButtonRig(growOnPress: true);
        rig.Press(TintButtonRig.OnButton);
        // Press has already spent one frame, so the button is held for 0.05 seconds in all, too
        // short for the growth to finish.
        rig.Harness.StepSeconds(0.05f - TintButtonRig.Frame);
        rig.Release(TintButtonRig.OnButton);
        float previous = rig.Scale;
        // Read one frame after the release; the range shows that the scale had left 1 and is the
        // point from which the shrink must carry on.
        Assert.InRange(previous, 1.01f, 1.09f);
        for (int frame = 0; frame < 20; frame++)
        {
            // A press animation left running beside the release's would push the scale up again.
            rig.Harness.Step();
            Assert.True(rig.Scale <= previous, $"the scale rose to {rig.Scale} after {previous}");
            previous = rig.Scale;
        }

        // Compared without a tolerance, so the shrink has to land on 1 and not merely come close.
        Assert.Equal(1f, rig.Scale);
        Assert.Equal(["sound", "first", "second"], rig.Trace);
    }

    [Fact]
    public void AHeldPressSettlesAtThePressScaleAndShowingTheButtonAgainResetsIt()
    {
        var rig = new TintButtonRig(growOnPress: true);
        rig.Press(TintButtonRig.OnButton);
        rig.Harness.StepSeconds(TintButton.FADE_DURATION * 2f);
        Assert.Equal(TintButton.SCALE_AMOUNT, rig.Scale, Tolerance);

        // The pointer is still down and no frame follows, so hiding and showing must reset the
        // scale themselves, without an animation or a release.
        rig.Root.SetActive(false);
        rig.Root.SetActive(true);
        Assert.Equal(1f, rig.Scale);
    }

    [Fact]
    public void CancelLetsGoOfThePressAndADisabledButtonKeepsItsFadedLook()
    {
        var rig = new TintButtonRig(growOnPress: true);
        rig.Press(TintButtonRig.OnButton);
        rig.Harness.StepSeconds(TintButton.FADE_DURATION);
        rig.Escape();
        Assert.True(rig.Button.Canceled);
        // The pointer is still held over the button here, yet scale and tint go back to rest: the
        // cancel ends the press without waiting for the release.
        rig.Harness.StepSeconds(TintButton.FADE_DURATION * 2f);
        Assert.Equal(1f, rig.Scale);
        AssertColor(Color.White, rig.Image.Tint);
        // Lifts the pointer left down by the cancelled press, so that the next Press counts as a
        // new one.
        rig.Release(TintButtonRig.OnButton);

        // The button stays selected after its tap; if the tap disabled it, the back key must not make it
        // look enabled again.
        rig.Press(TintButtonRig.OnButton);
        rig.Release(TintButtonRig.OnButton);
        rig.Button.Disabled = true;
        // The tap is over, so this cancel reaches a button that is disabled and not pressed; a
        // fade back to white would show up in the tints below.
        rig.Escape();
        rig.Harness.StepSeconds(TintButton.FADE_DURATION * 2f);
        AssertColor(TintButton.DISABLED_COLOR, rig.Image.Tint);
        AssertColor(TintButton.DISABLED_COLOR, rig.Label.Tint);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // Compares channel by channel, alpha included because the disabled look differs from white
        // there, and prints both colours on failure.
        Assert.True(
            MathF.Abs(expected.R - actual.R) < Tolerance && MathF.Abs(expected.G - actual.G) < Tolerance
                && MathF.Abs(expected.B - actual.B) < Tolerance && MathF.Abs(expected.A - actual.A) < Tolerance,
            $"expected {expected}, got {actual}");
    }
}
