/*
 * Runs images through a headless canvas and checks the render items they leave behind. A test
 * builds its elements with CanvasRig, sets their properties, steps a frame so the scene rebuilds
 * its render list, then reads the items back. QuadOf turns an item's centre and size into a
 * top-left rectangle, so expectations can be written in the same y-down canvas units the elements
 * were placed with. The tests span fills and aspect fitting, nine-slicing, tint fades, and the
 * group alpha and clipping inherited from parents.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.Engine.Tests.UI;

/// <summary>What images hand the render list, and how tints fade, on a canvas of one unit per pixel.</summary>
public sealed class GraphicTests
{
    /// <summary>
    /// Fades, fitted sizes and multiplied alphas come out of float arithmetic, so those are
    /// compared within this margin.
    /// </summary>
    private const float Tolerance = 1e-3f;

    // A 400 × 200 image at (100, 50): type, fill, preserve aspect → the quads' (left, top, width, height) and U range.
    public static TheoryData<ImageType, float, bool, Rect, float, float> Pictures => new()
    {
        { ImageType.Simple, 1f, false, new Rect(100f, 50f, 400f, 200f), 0f, 1f },
        { ImageType.Filled, 0.25f, false, new Rect(100f, 50f, 100f, 200f), 0f, 0.25f },
        { ImageType.Filled, 1.7f, false, new Rect(100f, 50f, 400f, 200f), 0f, 1f },

        // The sprite is square: fitted into the wide rectangle it is 200 × 200, centred.
        { ImageType.Simple, 1f, true, new Rect(200f, 50f, 200f, 200f), 0f, 1f },
        { ImageType.Filled, 0.5f, true, new Rect(200f, 50f, 100f, 200f), 0f, 0.5f },
    };

    /// <summary>
    /// A fill of 0.25 cuts both the width (400 to 100) and the U range (to 0.25), so the picture is
    /// cropped, not squashed; 1.7 behaves as 1. With aspect kept, the square fits the 200 height
    /// and starts at 100 + (400 - 200) / 2 = 200, and a half fill then takes 100 of the fitted 200,
    /// not of the full 400.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void AnImageCoversItsRectangleFilledFromTheLeftOrFittedToItsAspect(
        ImageType type, float fill, bool preserveAspect, Rect expected, float u0, float u1)
    {
        var rig = new CanvasRig();
        var sprite = new Sprite("square", 1f, 1f);
        Image image = rig.Image("bar", rig.Canvas.SceneObject, 100f, 50f, 400f, 200f);
        image.Sprite = sprite;
        image.Type = type;
        image.FillAmount = fill;
        image.PreserveAspect = preserveAspect;

        rig.Step();

        RenderItem item = Assert.Single(rig.Items.ToArray());
        // The rig's canvas has sort order 0, so its items land exactly on the base of the screen
        // range.
        Assert.Equal((sprite, RenderSpace.Screen, Canvas.ScreenSortBase), (item.Sprite, item.Space, item.SortOrder));
        AssertNear(expected, QuadOf(item));
        Assert.Equal((u0, u1), (item.Uv.U0, item.Uv.U1));
    }

    [Fact]
    public void AnEmptyFillDrawsNothingAndNativeSizeIsTheArtsPixels()
    {
        var rig = new CanvasRig();
        Image bar = rig.Image("bar", rig.Canvas.SceneObject, 0f, 0f, 400f, 40f);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0f;
        Image icon = rig.Image("icon", rig.Canvas.SceneObject, 0f, 0f, 10f, 10f);
        // Spreading the anchors first gives SetNativeSize something to undo: it must bring them
        // back together, or the size would still depend on the parent's width.
        icon.RectTransform.AnchorMax = Vector2.One;
        // 1.28 × 0.64 units is expected to become 128 × 64, which is 100 pixels to the unit.
        icon.Sprite = new Sprite("gem", 1.28f, 0.64f);
        icon.SetNativeSize();

        rig.Step();

        Assert.Equal(new Vector2(128f, 64f), icon.RectTransform.Size);
        Assert.Equal(icon.RectTransform.AnchorMin, icon.RectTransform.AnchorMax);
        // Single also proves the bar is missing: with a fill of 0 it adds no item, not even one of
        // zero width.
        Assert.Equal(new Vector2(128f, 64f), Assert.Single(rig.Items.ToArray()).Size);
    }

    [Fact]
    public void ASlicedPanelKeepsItsCornersAndStretchesTheRest()
    {
        var rig = new CanvasRig();
        Image panel = rig.Image("panel", rig.Canvas.SceneObject, 0f, 0f, 300f, 100f);
        panel.Sprite = new Sprite("frame", 1f, 1f);
        panel.Type = ImageType.Sliced;
        // The order is left, top, right, bottom, as the expected corners show: 20 × 10 at the top
        // left and 30 × 40 at the bottom right.
        panel.Border = new SliceBorder(20f, 10f, 30f, 40f);

        rig.Step();

        // Quads come row by row from the top left, so 0 is the first corner, 4 the centre and 8
        // the last corner. The centre gets what the borders leave: 300 - 20 - 30 = 250 by 100 - 10
        // - 40 = 50.
        RenderItem[] items = rig.Items.ToArray();
        Assert.Equal(9, items.Length);
        AssertNear(new Rect(0f, 0f, 20f, 10f), QuadOf(items[0]));
        AssertNear(new Rect(20f, 10f, 250f, 50f), QuadOf(items[4]));
        AssertNear(new Rect(270f, 60f, 30f, 40f), QuadOf(items[8]));
        // The sprite is 100 pixels square, so borders of 20, 10, 30 and 40 put the cuts at 0.2,
        // 0.1, 1 - 0.3 and 1 - 0.4.
        Assert.Equal(new UvRect(0.2f, 0.1f, 0.7f, 0.6f), items[4].Uv);

        // Squeezed below its borders the corners shrink together: 50 wide for 20 + 30 of border.
        panel.RectTransform.SizeDelta = new Vector2(25f, 100f);
        rig.Step();
        items = rig.Items.ToArray();
        // At 25 wide the side borders scale by 25 / 50 to 10 and 15, leaving the middle column no
        // width. Its three quads are dropped and 3 rows × 2 columns remain; the height still fits,
        // so the top border stays 10.
        Assert.Equal(6, items.Length);
        AssertNear(new Rect(0f, 0f, 10f, 10f), QuadOf(items[0]));
        AssertNear(new Rect(10f, 0f, 15f, 10f), QuadOf(items[1]));
    }

    [Fact]
    public void ACrossFadeMovesTheTintOverGameTimeAndLeavesTheColourAlone()
    {
        // At 0.025 a frame, a fade of 0.1 takes four frames and two steps land halfway.
        var rig = new CanvasRig(new SceneHarness(0.025f));
        Image image = rig.Image("icon", rig.Canvas.SceneObject, 0f, 0f, 10f, 10f);
        image.Color = Color.Black.WithAlpha(0.5f);
        rig.Step();

        image.CrossFadeColor(new Color(0.6f, 0.6f, 0.6f, 0.2f), 0.1f);
        // Starting a timed fade changes nothing until a frame has passed.
        Assert.Equal(Color.White, image.Tint);
        rig.Step(2);
        AssertNear(new Color(0.8f, 0.8f, 0.8f, 0.6f), image.Tint);
        // The drawn colour is the image's colour times its tint: black stays black, and alpha is
        // 0.5 × 0.6 = 0.3.
        AssertNear(new Color(0f, 0f, 0f, 0.3f), Assert.Single(rig.Items.ToArray()).Color);

        // Turning back halfway starts from where the tint is, and without alpha the alpha stays put.
        image.CrossFadeColor(Color.White, 0.1f, useAlpha: false);
        rig.Step(4);
        AssertNear(new Color(1f, 1f, 1f, 0.6f), image.Tint);
        Assert.Equal(Color.Black.WithAlpha(0.5f), image.Color);

        // A zero duration applies the tint at once, with no step in between.
        image.CrossFadeColor(new Color(1f, 1f, 1f, 0.3f), 0f);
        AssertNear(new Color(1f, 1f, 1f, 0.3f), image.Tint);
    }

    [Fact]
    public void GroupsMultiplyTheirAlphaDownTheTreeAndClipsCutToTheirWindow()
    {
        // In canvas units the window covers x 150 to 250 and y 100 to 200, while the wide image
        // runs from x 130 to 330 at y 110 to 130, so it sticks out on both sides.
        var rig = new CanvasRig();
        RectTransform outer = rig.Rect("outer", rig.Canvas.SceneObject, 100f, 100f, 300f, 300f);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        RectTransform window = rig.Rect("window", outer.SceneObject, 50f, 0f, 100f, 100f);
        window.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        window.SceneObject.AddComponent<ViewportClip>();
        Image inside = rig.Image("inside", window.SceneObject, -20f, 10f, 200f, 20f);
        Image outside = rig.Image("outside", outer.SceneObject, 0f, 200f, 20f, 20f);

        rig.Step();

        RenderItem[] items = rig.Items.ToArray();
        Assert.Equal(2, items.Length);
        RenderItem clipped = items[0];
        // Both groups apply to the inner image, 0.5 × 0.4, while the outer image gets just 0.5
        // and, with no clip above it, a clip index of -1.
        Assert.Equal(0.2f, clipped.Color.A, Tolerance);
        Assert.Equal(new Rect(150f, 100f, 100f, 100f), rig.Scene.RenderList.ClipRects[clipped.ClipIndex]);
        Assert.Equal((0.5f, -1), (items[1].Color.A, items[1].ClipIndex));

        // The part of the wide image outside the window takes no pointer either.
        UISystem ui = UISystem.For(rig.Scene);
        Assert.Same(inside, ui.RaycastAt(new Vector2(200f, 120f)));
        Assert.Null(ui.RaycastAt(new Vector2(280f, 120f)));
        Assert.Same(outside, ui.RaycastAt(new Vector2(110f, 310f)));
    }

    /// <summary>
    /// Items are placed by their centre. Subtracting half the height gives the top edge because
    /// screen y runs down; scale or rotation in the matrix is not taken into account.
    /// </summary>
    private static Rect QuadOf(RenderItem item) => new(
        item.World.Translation.X - (item.Size.X * 0.5f),
        item.World.Translation.Y - (item.Size.Y * 0.5f),
        item.Size.X,
        item.Size.Y);

    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
        Assert.Equal(expected.Width, actual.Width, Tolerance);
        Assert.Equal(expected.Height, actual.Height, Tolerance);
    }

    private static void AssertNear(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, Tolerance);
        Assert.Equal(expected.G, actual.G, Tolerance);
        Assert.Equal(expected.B, actual.B, Tolerance);
        Assert.Equal(expected.A, actual.A, Tolerance);
    }
}
