using System.Numerics;
using Tidefinder.Desktop.Host;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class ViewGeometryTests
{
    // A 540 × 960 view through a camera 10 units wide with the bottom edge at y = 0: 54 px per unit.
    private static readonly GameViewport View = new(0, 0, 540, 960);
    private static readonly Matrix3x2 Camera = new(54f, 0f, 0f, -54f, 270f, 960f);

    public static TheoryData<string, Matrix3x2, RenderSpace, Vector2, Vector2, Vector2> Items => new()
    {
        // name, item matrix, space, quad size, expected top-left corner, expected bottom-right corner (view pixels)
        { "world, unrotated", Matrix3x2.CreateTranslation(0f, 5f), RenderSpace.World, new Vector2(2f, 1f), new Vector2(216f, 663f), new Vector2(324f, 717f) },
        { "world, mirrored by a negative x scale", Matrix3x2.CreateScale(-1f, 1f) * Matrix3x2.CreateTranslation(0f, 5f), RenderSpace.World, new Vector2(2f, 1f), new Vector2(324f, 663f), new Vector2(216f, 717f) },
        { "world, turned a quarter left", Matrix3x2.CreateRotation(MathF.PI / 2f) * Matrix3x2.CreateTranslation(0f, 5f), RenderSpace.World, new Vector2(2f, 1f), new Vector2(243f, 744f), new Vector2(297f, 636f) },
        { "screen, pixels as they are", Matrix3x2.CreateTranslation(100f, 50f), RenderSpace.Screen, new Vector2(40f, 20f), new Vector2(80f, 40f), new Vector2(120f, 60f) },
        { "screen, mirrored", Matrix3x2.CreateScale(-1f, 1f) * Matrix3x2.CreateTranslation(100f, 50f), RenderSpace.Screen, new Vector2(40f, 20f), new Vector2(120f, 40f), new Vector2(80f, 60f) },
    };

    public static TheoryData<string, Rect, RenderSpace, int[]> Clips => new()
    {
        // name, clip, its space, the box as x, y (up from the bottom), width, height.
        // A world clip: x −1..1, y 2..4 is pixels 216..324 across and 744..852 down, 960 − 852 = 108 up from the bottom.
        { "world rectangle", new Rect(-1f, 2f, 2f, 2f), RenderSpace.World, [216, 108, 108, 108] },
        { "screen rectangle, top-left origin", new Rect(10f, 20f, 100f, 50f), RenderSpace.Screen, [10, 890, 100, 50] },
        { "fractional edges round outwards", new Rect(10.4f, 20.6f, 99.2f, 49.1f), RenderSpace.Screen, [10, 890, 100, 50] },
        { "held inside the view", new Rect(-50f, -50f, 700f, 2000f), RenderSpace.Screen, [0, 0, 540, 960] },
        { "wholly outside gives an empty box", new Rect(600f, 100f, 50f, 50f), RenderSpace.Screen, [540, 810, 0, 50] },
        { "a broken rectangle draws nowhere", new Rect(float.NaN, 0f, float.NaN, 10f), RenderSpace.Screen, [0, 950, 0, 10] },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void ItemsLandWhereTheirSpaceSays(string name, Matrix3x2 world, RenderSpace space, Vector2 size, Vector2 topLeft, Vector2 bottomRight)
    {
        var item = new RenderItem(world, size, Color.White, 0, null) { Space = space };

        Matrix3x2 toView = ViewGeometry.ItemToView(item, Camera);
        ViewGeometry.Corners(toView, size, out Vector2 actualTopLeft, out _, out Vector2 actualBottomRight, out _);

        AssertClose(topLeft, actualTopLeft, name + ", top-left");
        AssertClose(bottomRight, actualBottomRight, name + ", bottom-right");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsBecomeScissorBoxesCountedFromTheBottom(string name, Rect clip, RenderSpace space, int[] expected)
    {
        ScissorBox box = ViewGeometry.ClipToScissor(clip, space, Camera, View.Width, View.Height);
        Assert.True(expected.SequenceEqual([box.X, box.Y, box.Width, box.Height]), $"{name}: {box}");
    }

    [Theory]
    [InlineData(RenderSpace.World)]
    [InlineData(RenderSpace.Screen)]
    public void AViewPlacedInAWindowMovesItsClipsWithIt(RenderSpace space)
    {
        // The table's world clip, the same for a screen clip, in a view pillarboxed 100 px from the left
        // and 40 px below the top of a window 1040 px high: 1040 − 40 − 960 = 40 px of bar underneath.
        Rect clip = space == RenderSpace.World ? new Rect(-1f, 2f, 2f, 2f) : new Rect(216f, 744f, 108f, 108f);
        var placed = new GameViewport(100, 40, View.Width, View.Height);

        ScissorBox box = ViewGeometry.ClipToWindowScissor(clip, space, Camera, placed, 1040);

        Assert.Equal(new ScissorBox(316, 148, 108, 108), box);
        Assert.Equal(new ScissorBox(100, 40, 540, 960), ViewGeometry.ViewInWindow(placed, 1040));
    }

    [Fact]
    public void WithoutACameraTheViewKeepsItsOwnTenUnitFit()
    {
        var list = new RenderList();
        Assert.Equal(View.WorldToViewPixels(), ViewGeometry.WorldToView(list, View));

        // Once the scene hands over a camera's mapping, that one is drawn with, whatever the view's own.
        Matrix3x2 camera = Matrix3x2.CreateScale(20f, -20f) * Matrix3x2.CreateTranslation(270f, 480f);
        list.WorldToView = camera;
        Assert.Equal(camera, ViewGeometry.WorldToView(list, View));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }
}
