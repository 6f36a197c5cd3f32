/*
 * Checks how the upgrades panel opens and closes: its sounds, which objects are active, and the
 * slide between its open place and one panel height below. The nested Shop builds the canvas,
 * cover, buttons and panel and logs each sound as it plays. Tests call Show or Hide, then
 * HeightsFor, which steps frames and samples the panel's height. Activity is read both right after
 * the call and after the slide, because closing swaps the buttons at once but keeps cover and
 * panel active until the slide ends.
 */
using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.UI;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class UpgradesDisplayTests
{
    // The panel spans the lower half of the 1920-high canvas, lifted 40 above the bottom edge.
    private static readonly Vector2 Open = new(0f, 40f);
    /// <summary>
    /// Half of 1920 is the panel's height of 960, so the closed place is at -920.
    /// </summary>
    private static readonly Vector2 Closed = new(0f, 40f - 960f);

    [Fact]
    public void OpeningPlaysTheParrotShowsCoverAndPanelAndEasesUpFromOnePanelHeightBelow()
    {
        var shop = new Shop();

        shop.Display.Show();

        Assert.Equal(["parrotOpen"], shop.Sounds);
        Assert.Equal((Open, Closed), (shop.Display.VisiblePos, shop.Display.InvisiblePos));
        Assert.Equal((true, true, false, true), shop.Activity());

        // The first sample is taken before any step, so the movement already seen in it comes from
        // Show itself. The extra 0.1 s carries the last samples past the end of the slide.
        List<float> heights = shop.HeightsFor(UpgradesDisplay.SlideDuration + 0.1f);
        AssertMonotonic(heights, rising: true);

        // It starts one frame up from the closed place, and being eased out it is past half way
        // six frames (a third of the slide) in.
        Assert.InRange(heights[0], Closed.Y + 1f, Closed.Y + 192f);
        Assert.InRange(heights[6], Closed.Y + 480f, Open.Y);
        Assert.Equal(Open, shop.Panel.AnchoredPosition);
        Assert.Equal((true, true, false, true), shop.Activity());
    }

    [Fact]
    public void ClosingPlaysBothSoundsSwapsTheButtonsSlidesDownAndThenDeactivatesPanelAndCover()
    {
        var shop = new Shop();
        shop.Display.Show();
        shop.HeightsFor(0.5f);
        // Drops the opening sound, so the list compared below holds the closing ones alone, in
        // play order.
        shop.Sounds.Clear();

        shop.Display.Hide();

        Assert.Equal(["parrotClose", "closeSound"], shop.Sounds);
        Assert.Equal((true, true, true, false), shop.Activity());
        List<float> heights = shop.HeightsFor(UpgradesDisplay.SlideDuration + 0.1f);
        AssertMonotonic(heights, rising: false);
        Assert.Equal(Closed, shop.Panel.AnchoredPosition);
        Assert.Equal((false, false, true, false), shop.Activity());
    }

    [Fact]
    public void ClosingWhileStillOpeningLetsBothSlidesRunAndEndsClosed()
    {
        var shop = new Shop();
        shop.Display.Show();
        // Five frames are fewer than a third of the slide, so Hide arrives while the panel is
        // still rising.
        shop.Harness.Step(5);

        shop.Display.Hide();
        shop.HeightsFor(0.5f);

        Assert.Equal((false, false, true, false), shop.Activity());

        // And it opens again from the start, as the first time.
        shop.Display.Show();
        shop.HeightsFor(0.5f);
        Assert.Equal(Open, shop.Panel.AnchoredPosition);
    }

    /// <summary>
    /// Equal neighbours are allowed because the panel rests once its slide is over. The count check
    /// keeps a nearly empty list from passing unnoticed.
    /// </summary>
    private static void AssertMonotonic(List<float> heights, bool rising)
    {
        Assert.True(heights.Count > 10);
        for (int i = 1; i < heights.Count; i++)
        {
            Assert.True(rising ? heights[i] >= heights[i - 1] : heights[i] <= heights[i - 1], $"frame {i}: {heights[i - 1]} then {heights[i]}");
        }
    }

    /// <summary>A closed panel laid out open over the lower half of the canvas, its cover, buttons and sounds.</summary>
    private sealed class Shop
    {
        public Shop()
        {
            Harness.Scene.Screen.SetSize(1080, 1920);
            SceneObject canvas = Harness.Scene.CreateObject("canvas").AddComponent<Canvas>().SceneObject;
            Cover = Harness.Scene.CreateObject("cover", canvas);
            Cover.SetActive(false);
            OpenButton = Harness.Scene.CreateObject("open", canvas);
            CloseButton = Harness.Scene.CreateObject("close", canvas);
            CloseButton.SetActive(false);

            SceneObject panel = Harness.Scene.CreateObject("panel", canvas);
            panel.SetActive(false);
            Panel = panel.AddComponent<RectTransform>();
            Panel.AnchorMin = Vector2.Zero;
            // With anchors from 0 to 0.5 and no size delta, the height is half the canvas. The
            // pivot on the bottom edge makes the anchored Y the height of that edge above the
            // canvas's bottom.
            Panel.AnchorMax = new Vector2(1f, 0.5f);
            Panel.Pivot = new Vector2(0.5f, 0f);
            Panel.SizeDelta = Vector2.Zero;
            Panel.AnchoredPosition = Open;

            // The display is added while the panel is inactive but already laid out at its open
            // place, which the tests expect to find in VisiblePos.
            Display = panel.AddComponent(new UpgradesDisplay(Panel, Cover, Sound("closeSound"), Sound("parrotOpen"), Sound("parrotClose"), OpenButton, CloseButton));
            Harness.Step();
        }

        /// <summary>
        /// Property initialisers run before the constructor body, which already needs the harness
        /// and the sound list.
        /// </summary>
        public SceneHarness Harness { get; } = new(ShopRig.Frame);

        public SceneObject Cover { get; }

        public SceneObject OpenButton { get; }

        public SceneObject CloseButton { get; }

        public RectTransform Panel { get; }

        public UpgradesDisplay Display { get; }

        public List<string> Sounds { get; } = [];

        /// <summary>Whether the cover, the panel, the open and the close button are active.</summary>
        public (bool, bool, bool, bool) Activity() =>
            (Cover.ActiveSelf, Panel.SceneObject.ActiveSelf, OpenButton.ActiveSelf, CloseButton.ActiveSelf);

        /// <summary>Steps frame by frame for the given seconds, noting the panel's height after each.</summary>
        public List<float> HeightsFor(float seconds)
        {
            // The starting height is included, so n steps give n + 1 entries.
            var heights = new List<float> { Panel.AnchoredPosition.Y };
            for (float t = 0f; t < seconds; t += ShopRig.Frame)
            {
                Harness.Step();
                heights.Add(Panel.AnchoredPosition.Y);
            }

            return heights;
        }

        private SoundEffect Sound(string name)
        {
            var effect = new SoundEffect(name, new AudioClip(name, new short[8], 8000));
            // Logging from the play event keeps the names in the order the sounds were started.
            effect.OnPlay += () => Sounds.Add(name);
            return effect;
        }
    }
}
