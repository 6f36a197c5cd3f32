using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.Engine.Tests.UI;

/// <summary>How the canvas scales the 1080 × 1920 design into a view, and how anchors place rectangles in it.</summary>
public sealed class CanvasLayoutTests
{
    private const float Tolerance = 0.01f;

    // View, match, safe area top inset (fitted) → scale, and the view rect of a 200 × 100 badge pinned
    // 20 in from the right and 30 down from the top (anchors and pivot at the top-right corner).
    public static TheoryData<int, int, float, float, float, Rect> Shapes => new()
    {
        { 1080, 1920, 0.5f, 0f, 1f, new Rect(860f, 30f, 200f, 100f) },
        { 540, 960, 0f, 0f, 0.5f, new Rect(430f, 15f, 100f, 50f) },

        // 3:4 keeping the width: the canvas is 1080 × 1440 at 4/3 pixels a unit.
        { 1440, 1920, 0f, 0f, 4f / 3f, new Rect(1146.667f, 40f, 266.667f, 133.333f) },

        // 3:4 keeping the height: the canvas is 1440 × 1920 at one pixel a unit.
        { 1440, 1920, 1f, 0f, 1f, new Rect(1220f, 30f, 200f, 100f) },

        // 3:4 halfway: √(4/3) pixels a unit, the canvas 1247.08 × 1662.77.
        { 1440, 1920, 0.5f, 0f, 1.154701f, new Rect(1185.966f, 34.641f, 230.940f, 115.470f) },

        // A 90-pixel notch with the canvas fitted to the safe area: 1080 × 1830, one pixel a unit, 90 lower.
        { 1080, 1920, 0f, 90f, 1f, new Rect(860f, 120f, 200f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheCanvasScalesTheDesignAndCornerAnchorsFollowTheViewsEdges(int width, int height, float match, float notch, float scale, Rect badgeView)
    {
        var rig = new CanvasRig();
        rig.Scene.Screen.SetSize(width, height, new Rect(0f, notch, width, height - notch));
        rig.Canvas.MatchWidthOrHeight = match;
        rig.Canvas.FitSafeArea = notch > 0f;
        RectTransform badge = rig.Scene.CreateObject("badge", rig.Canvas.SceneObject).AddComponent<RectTransform>();
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.AnchoredPosition = new Vector2(-20f, -30f);
        badge.SizeDelta = new Vector2(200f, 100f);
        RectTransform backdrop = rig.Scene.CreateObject("backdrop", rig.Canvas.SceneObject).AddComponent<RectTransform>();
        backdrop.Stretch();

        rig.Step();

        Assert.Equal(scale, rig.Canvas.ScaleFactor, Tolerance);
        AssertNear(badgeView, badge.ViewRect);
        AssertNear(new Rect(0f, notch, width, height - notch), backdrop.ViewRect);
        Assert.Equal(width / scale, rig.Canvas.CanvasRect.Width, Tolerance);
    }

    [Fact]
    public void AMaximumAnchorUnderTheNotchStopsAPanelAtTheSafeEdge()
    {
        // The trophy panel's own numbers: a 2,400-pixel-high view with a 90-pixel strip at the top.
        var rig = new CanvasRig();
        rig.Scene.Screen.SetSize(1080, 2400, new Rect(0f, 90f, 1080f, 2310f));
        rig.Canvas.MatchWidthOrHeight = 0f;
        RectTransform panel = rig.Scene.CreateObject("panel", rig.Canvas.SceneObject).AddComponent<RectTransform>();
        Rect safe = rig.Canvas.SafeArea;
        panel.AnchorMin = new Vector2(0.5f, 0f);
        panel.AnchorMax = new Vector2(0.5f, safe.YMax / rig.Canvas.CanvasRect.Height);
        panel.Pivot = new Vector2(0.5f, 1f);
        panel.SizeDelta = new Vector2(600f, 0f);
        RectTransform row = rig.Scene.CreateObject("row", panel.SceneObject).AddComponent<RectTransform>();
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(-40f, 120f);
        row.AnchoredPosition = new Vector2(0f, -10f);

        rig.Step();

        Assert.Equal(0.9625f, panel.AnchorMax.Y, 1e-5f);
        AssertNear(new Rect(240f, 90f, 600f, 2310f), panel.ViewRect);
        AssertNear(new Rect(260f, 100f, 560f, 120f), row.ViewRect);
        AssertNear(new Rect(260f, 2180f, 560f, 120f), row.Rect);
    }

    [Fact]
    public void ScaleOnARectangleScalesItsChildrenAboutItsPivotWithoutMovingTheirAnchors()
    {
        var rig = new CanvasRig();
        RectTransform button = rig.Rect("button", rig.Canvas.SceneObject, 100f, 200f, 200f, 100f);
        button.Pivot = new Vector2(0.5f, 0.5f);
        button.AnchoredPosition = new Vector2(200f, -250f);
        RectTransform icon = rig.Rect("icon", button.SceneObject, 10f, 10f, 40f, 40f);
        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        rig.Step();

        // The button's centre stays at (200, 250); everything inside it spreads by half as much again.
        AssertNear(new Rect(50f, 175f, 300f, 150f), button.ViewRect);
        AssertNear(new Rect(65f, 190f, 60f, 60f), icon.ViewRect);
        AssertNear(new Rect(110f, 1670f, 40f, 40f), icon.Rect);
    }

    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
        Assert.Equal(expected.Width, actual.Width, Tolerance);
        Assert.Equal(expected.Height, actual.Height, Tolerance);
    }
}
