using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class SlidingControlTests
{
    // Frames that divide the delay and the slide exactly, so each frame's value is one point of the curve.
    private const float Frame = 0.05f;
    private const float Offset = -800f;
    private const float Delay = 0.25f;
    private const float Y = -300f;

    [Fact]
    public void EachShowingJumpsOutByTheOffsetWaitsThenEasesHomeToXZeroKeepingItsHeight()
    {
        var harness = new SceneHarness(Frame);
        SceneObject panel = harness.Scene.CreateObject("panel");
        panel.SetActive(false);
        RectTransform rect = panel.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(120f, Y);
        panel.AddComponent(new SlidingControl(rect, Offset, Delay));

        for (int showing = 0; showing < 2; showing++)
        {
            panel.SetActive(true);
            Assert.Equal(new Vector2(Offset, Y), rect.AnchoredPosition);
            harness.StepSeconds(Delay - Frame);
            Assert.Equal(new Vector2(Offset, Y), rect.AnchoredPosition);

            // Eased out: after frame k of eight, (1 - k/8)³ of the way is left, fast first, slow last.
            int frames = (int)MathF.Round(SlidingControl.SlideDuration / Frame);
            for (int k = 1; k <= frames; k++)
            {
                harness.Step();
                float left = 1f - (k / (float)frames);
                Assert.Equal(Offset * left * left * left, rect.AnchoredPosition.X, 1e-2f);
                Assert.Equal(Y, rect.AnchoredPosition.Y);
            }

            harness.Step(3);
            Assert.Equal(new Vector2(0f, Y), rect.AnchoredPosition);
            panel.SetActive(false);
        }
    }

    [Fact]
    public void ReEnablingTheComponentRestartsTheSlideInsteadOfRunningTwo()
    {
        var harness = new SceneHarness(Frame);
        SceneObject panel = harness.Scene.CreateObject("panel");
        RectTransform rect = panel.AddComponent<RectTransform>();
        SlidingControl slide = panel.AddComponent(new SlidingControl(rect, Offset, Delay));
        harness.StepSeconds(Delay + 0.2f);

        slide.Enabled = false;
        slide.Enabled = true;
        Assert.Equal(Offset, rect.AnchoredPosition.X);
        harness.StepSeconds(Delay - Frame);

        // An earlier slide still running would have carried the element away from its start by now.
        Assert.Equal(Offset, rect.AnchoredPosition.X);
        harness.StepSeconds(1f);
        Assert.Equal(0f, rect.AnchoredPosition.X);
    }
}
