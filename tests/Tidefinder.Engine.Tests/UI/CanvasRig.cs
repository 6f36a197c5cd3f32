using System.Numerics;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.Engine.Tests.UI;

/// <summary>
/// A headless scene with one canvas over a 1080 × 1920 view (one canvas unit per pixel unless a test
/// reshapes the view), element builders and a pointer driven a pass at a time. Every pointer helper
/// steps one frame, so what it does is routed against what the previous frame placed.
/// </summary>
internal sealed class CanvasRig
{
    public CanvasRig(SceneHarness? harness = null)
    {
        Harness = harness ?? new SceneHarness();
        Canvas = AddCanvas("canvas");
    }

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public Canvas Canvas { get; }

    public List<string> Log { get; } = [];

    public ReadOnlySpan<RenderItem> Items => Scene.RenderList.Items;

    public Canvas AddCanvas(string name, int sortOrder = 0)
    {
        Canvas canvas = Scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle of this size whose top-left corner is (x, y) below and right of its parent's top-left.</summary>
    public RectTransform Rect(string name, SceneObject parent, float x, float y, float width, float height)
    {
        RectTransform rect = Scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, -y);
        return rect;
    }

    public Image Image(string name, SceneObject parent, float x, float y, float width, float height) =>
        Rect(name, parent, x, y, width, height).SceneObject.AddComponent<Image>();

    /// <summary>An image that logs its pointer events as "name:event".</summary>
    public Probe Probe(string name, SceneObject parent, float x, float y, float width, float height)
    {
        Image image = Image(name, parent, x, y, width, height);
        Probe probe = image.SceneObject.AddComponent<Probe>();
        probe.Log = Log;
        return probe;
    }

    public void Step(int frames = 1) => Harness.Step(frames);

    public void Press(Vector2 at)
    {
        Scene.Input.SetPointer(at, true);
        Step();
    }

    public void Move(Vector2 to)
    {
        Scene.Input.SetPointer(to, Scene.Input.PointerHeld);
        Step();
    }

    public void Release()
    {
        Scene.Input.SetPointer(Scene.Input.PointerPosition, false);
        Step();
    }

    public void Escape()
    {
        Scene.Input.SetKey(Key.Escape, true);
        Step();
        Scene.Input.SetKey(Key.Escape, false);
    }
}
