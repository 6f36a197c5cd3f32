/*
 * Measures the managed memory allocated by repeated UI passes over a scene that mixes sliced and
 * filled images, a rich label, a button and a scroll strip. Run plays a scripted loop of input and
 * changes, one pass per frame. It is called once to warm up and once between two readings of the
 * allocation counter. The closing checks confirm that the measured frames did real work.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.Engine.Tests.UI;

public sealed class UIAllocationTests
{
    [Fact]
    public void AWarmUIPassWithImagesALabelAndAScrollingStripAllocatesNothing()
    {
        var text = new LabelScene();
        var rig = new CanvasRig(text.Harness);
        SceneObject root = rig.Canvas.SceneObject;
        root.AddComponent<CanvasGroup>().Alpha = 0.9f;
        Image panel = rig.Image("panel", root, 40f, 40f, 1000f, 600f);
        panel.Sprite = new Sprite("frame", 1f, 1f);
        panel.Type = ImageType.Sliced;
        panel.Border = SliceBorder.Uniform(20f);
        Image bar = rig.Image("bar", panel.SceneObject, 20f, 20f, 400f, 40f);
        bar.Type = ImageType.Filled;
        Counter button = rig.Image("button", panel.SceneObject, 500f, 20f, 300f, 100f).SceneObject.AddComponent<Counter>();
        Label label = rig.Rect("cash", panel.SceneObject, 20f, 80f, 400f, 40f).SceneObject.AddComponent<Label>();
        label.FontSize = LabelScene.FontSize;

        RectTransform window = rig.Rect("window", panel.SceneObject, 20f, 300f, 600f, 200f);
        window.SceneObject.AddComponent<EmptyGraphic>();
        ScrollView view = window.SceneObject.AddComponent<ScrollView>();
        RectTransform content = rig.Rect("content", window.SceneObject, 0f, 0f, 0f, 200f);
        content.SceneObject.AddComponent<HorizontalLayoutGroup>().FitContentWidth = true;
        view.Content = content;
        for (int i = 0; i < 8; i++)
        {
            Image item = rig.Image($"item {i}", content.SceneObject, 0f, 0f, 150f, 200f);
            // Widens each item from 150 to 180, so the strip is 1,440 wide in a window of 600 and
            // has room to scroll.
            item.SceneObject.AddComponent<LayoutElement>().MinWidth = 180f;
        }

        UISystem ui = UISystem.For(rig.Scene);
        // Three full 40-frame cycles, so that first-use costs such as compilation and buffer
        // growth fall before the measurement.
        Run(rig, bar, button, label, 120);
        int passes = ui.PassCount;
        int clicks = button.Clicks;

        // Counts this thread's allocations only. Nothing but Run may come between the two
        // readings, since even a small allocation there would fail the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(rig, bar, button, label, 240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(passes + 240, ui.PassCount);
        Assert.True(button.Clicks > clicks, "the button kept being clicked");
        Assert.True(rig.Scene.RenderList.Count > 20, "the pass drew the canvas");
    }

    /// <summary>Taps the button, drags the strip both ways and counts on the label, a frame at a time.</summary>
    private static void Run(CanvasRig rig, Image bar, Counter button, Label label, int frames)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            // Each cycle rests on the button's centre for phases 0 to 9, pressed during 3 to 7,
            // which makes one click. It then swings x between 200 and 600 inside the window, held
            // during 13 to 34, to drag the strip.
            int phase = frame % 40;
            Vector2 pointer = phase < 10
                ? new Vector2(690f, 110f)
                : new Vector2(400f + (MathF.Sin(frame * 0.3f) * 200f), 440f);
            rig.Scene.Input.SetPointer(pointer, phase is > 2 and < 8 or > 12 and < 35);
            bar.FillAmount = phase / 40f;
            // The phase makes the number differ from the frame before, so the label cannot keep
            // its old text; 3 clicks at phase 7 give 307.
            label.SetNumber(button.Clicks * 100 + phase, "<sprite=\"coin\" index=0>{0:N0}");
            button.Transform.LocalScale = phase < 5 ? new Vector3(1.1f, 1.1f, 1f) : Vector3.One;
            rig.Step();
        }
    }

    /// <summary>
    /// Needs an Image on the same object, since its handlers fade that image's colour.
    /// </summary>
    private sealed class Counter : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerDown(in PointerEvent pointer) => GetComponent<Image>()!.CrossFadeColor(new Color(0.7f, 0.7f, 0.7f, 1f), 0.1f);

        public void OnPointerUp(in PointerEvent pointer) => GetComponent<Image>()!.CrossFadeColor(Color.White, 0.1f);

        public void OnPointerClick(in PointerEvent pointer) => Clicks++;
    }
}
