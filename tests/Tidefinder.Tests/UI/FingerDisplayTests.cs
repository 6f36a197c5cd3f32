/*
 * Checks the timing of a picture cycler by stepping a headless scene in fixed frames and reading
 * which sprite its image shows. One scene object carries both the image and the display, and the
 * test switches the object, then the component alone, off and on. The position in the cycle
 * carries through the whole test, so each later assertion depends on the flips counted before it.
 */
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class FingerDisplayTests
{
    private const float Frame = 0.05f;
    /// <summary>
    /// Ten frames of 0.05 s make one flip.
    /// </summary>
    private const float FrameTime = 0.5f;

    [Fact]
    public void PicturesFlipEveryFrameTimeStartingFromTheSecondAndANewShowingCarriesOn()
    {
        var harness = new SceneHarness(Frame);
        SceneObject finger = harness.Scene.CreateObject("finger");
        finger.SetActive(false);
        Image image = finger.AddComponent<Image>();
        FingerDisplay display = finger.AddComponent(new FingerDisplay(FrameTime, image));
        Sprite[] pictures = [new("one", 1f, 1f), new("two", 1f, 1f), new("three", 1f, 1f)];
        display.Sprites.AddRange(pictures);

        finger.SetActive(true);
        List<string> shown = [image.Sprite!.Name];
        for (int flip = 0; flip < 3; flip++)
        {
            // Still the same picture one frame before the flip is due.
            harness.StepSeconds(FrameTime - Frame);
            Assert.Equal(shown[^1], image.Sprite!.Name);
            harness.Step();
            shown.Add(image.Sprite!.Name);
        }

        Assert.Equal(["two", "three", "one", "two"], shown);

        finger.SetActive(false);
        harness.StepSeconds(2f);
        finger.SetActive(true);
        Assert.Equal("three", image.Sprite!.Name);
        Assert.Equal(2, display.Index);

        // Disabling the component alone leaves its task alive; re-enabling must not add a second flipper.
        display.Enabled = false;
        display.Enabled = true;
        // Enabling moves on at once, wrapping from index 2 to 0. A second flipper would then bring
        // up "three" after the next half second instead of "two".
        Assert.Equal("one", image.Sprite!.Name);
        harness.StepSeconds(FrameTime);
        Assert.Equal("two", image.Sprite!.Name);
    }
}
