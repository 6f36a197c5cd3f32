using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.Engine.Tests.UI;

/// <summary>
/// A 400-wide window at (100, 500) onto a row of five 200-wide items (1,000 in all, 600 hidden), on a
/// canvas of one unit per pixel. Drags start at x 500 and pass the threshold at x 480 (where the drag
/// takes hold), so the strip moves by how far the pointer goes after that.
/// </summary>
public sealed class ScrollViewTests
{
    private const float Tolerance = 0.01f;
    private const float Top = 500f;
    private const float Left = 100f;

    // Movement, pointer x after the threshold → the content's left edge from the window's while held.
    public static TheoryData<ScrollMovement, float, float> Drags => new()
    {
        { ScrollMovement.Clamped, 380f, -100f },
        { ScrollMovement.Clamped, 680f, 0f },
        { ScrollMovement.Clamped, -500f, -600f },
        { ScrollMovement.Elastic, 380f, -100f },

        // 200 past the left end shows (1 − 1 / (200 × 0.55 / 400 + 1)) × 400 of it.
        { ScrollMovement.Elastic, 680f, 86.275f },
        { ScrollMovement.Elastic, -320f, -600f - 86.275f },
    };

    public static TheoryData<float, float> Positions => new()
    {
        { 0f, 0f },
        { 0.5f, -300f },
        { 1f, -600f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ADragMovesTheStripAndTheEndsHoldItClampedOrElastically(ScrollMovement movement, float pointerX, float offset)
    {
        Strip strip = Build(movement, inertia: false);
        strip.Rig.Press(new Vector2(500f, Top + 50f));
        strip.Rig.Move(new Vector2(480f, Top + 50f));
        strip.Rig.Move(new Vector2(pointerX, Top + 50f));

        Assert.True(strip.View.IsDragging);
        Assert.Equal(offset, strip.Offset, Tolerance);

        // Let go without coasting: an elastic end springs back to the end it passed; inside the ends
        // nothing moves on its own.
        strip.Rig.Release();
        strip.Rig.Harness.StepSeconds(1f);
        Assert.Equal(Math.Clamp(offset, -600f, 0f), strip.Offset, Tolerance);
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void TheNormalisedPositionRunsFromTheLeftEndToTheRightEnd(float normalized, float offset)
    {
        Strip strip = Build(ScrollMovement.Clamped);
        strip.View.NormalizedPosition = normalized;
        strip.Rig.Step();

        Assert.Equal(offset, strip.Offset, Tolerance);
        Assert.Equal(normalized, strip.View.NormalizedPosition, Tolerance);
    }

    [Fact]
    public void AFlingCoastsSlowingDownUntilStoppedAndAStripThatFitsSitsAtZero()
    {
        Strip strip = Build(ScrollMovement.Clamped);
        strip.View.NormalizedPosition = 0.5f;
        strip.Rig.Step();
        strip.Rig.Press(new Vector2(500f, Top + 50f));
        for (float x = 480f; x >= 380f; x -= 20f)
        {
            strip.Rig.Move(new Vector2(x, Top + 50f));
        }

        strip.Rig.Release();
        float released = strip.Offset;
        float speed = strip.View.Velocity;
        strip.Rig.Step(5);
        float coasted = strip.Offset;

        Assert.True(speed < 0f, $"a leftward fling moves left, not at {speed}");
        Assert.True(coasted < released, "the strip coasts on after the release");
        Assert.True(MathF.Abs(strip.View.Velocity) < MathF.Abs(speed), "and slows down");

        strip.View.StopMovement();
        strip.Rig.Step(5);
        Assert.Equal(coasted, strip.Offset);

        // With two items the row fits in the window: the position reads 0 and setting it pins the left edge.
        strip.Items[2].SceneObject.SetActive(false);
        strip.Items[3].SceneObject.SetActive(false);
        strip.Items[4].SceneObject.SetActive(false);
        strip.View.NormalizedPosition = 1f;
        strip.Rig.Step();
        Assert.Equal(0f, strip.Offset, Tolerance);
        Assert.Equal(0f, strip.View.NormalizedPosition);
    }

    [Fact]
    public void DraggingAcrossAnItemLetsItGoWithoutAClickAndItemsOutsideTheWindowAreCut()
    {
        Strip strip = Build(ScrollMovement.Clamped);
        Probe probe = strip.Items[1].SceneObject.AddComponent<Probe>();
        probe.Log = strip.Rig.Log;
        strip.Rig.Step();

        strip.Rig.Press(new Vector2(400f, Top + 50f));
        strip.Rig.Move(new Vector2(395f, Top + 50f));
        Assert.Equal(["item 1:down"], strip.Rig.Log);
        strip.Rig.Move(new Vector2(300f, Top + 50f));
        strip.Rig.Release();

        Assert.Equal(["item 1:down", "item 1:up"], strip.Rig.Log);
        RenderItem[] items = strip.Rig.Items.ToArray();
        Assert.Equal(5, items.Length);
        Assert.All(items, item => Assert.Equal(new Rect(Left, Top, 400f, 100f), strip.Rig.Scene.RenderList.ClipRects[item.ClipIndex]));
    }

    private static Strip Build(ScrollMovement movement, bool inertia = true)
    {
        var rig = new CanvasRig();
        RectTransform window = rig.Rect("window", rig.Canvas.SceneObject, Left, Top, 400f, 100f);
        window.SceneObject.AddComponent<EmptyGraphic>();
        ScrollView view = window.SceneObject.AddComponent<ScrollView>();
        view.Movement = movement;
        view.Inertia = inertia;
        RectTransform content = rig.Rect("content", window.SceneObject, 0f, 0f, 0f, 100f);
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.FitContentWidth = true;
        view.Content = content;
        var items = new RectTransform[5];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = rig.Image($"item {i}", content.SceneObject, 0f, 0f, 200f, 100f).RectTransform;
        }

        rig.Step();
        return new Strip(rig, view, content, items);
    }

    private sealed record Strip(CanvasRig Rig, ScrollView View, RectTransform Content, RectTransform[] Items)
    {
        public float Offset => Content.ViewRect.X - Left;
    }
}
