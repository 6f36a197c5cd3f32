/*
 * Checks the portrait view that GameViewport fits into a window, then the two mappings built on
 * it: pointer positions into view pixels, and world units into view pixels. Fixed cases pin exact
 * numbers, while a CsCheck property tries random window sizes against the rules the fit must keep.
 * View pixels count from the view's own corner, so the bars are already subtracted.
 */
using System.Numerics;
using CsCheck;
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class GameViewportTests
{
    /// <summary>
    /// In a 400 × 1200 window the tallest view is 400 * 19.5 / 9 = 866.7, rounded to 867; of the
    /// 333 rows left over, 166 go above and 167 below. A side of zero or less gives the empty view.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the default 9:16 window is all view
    [InlineData(600, 800, 0, 0, 600, 800)] // exactly 3:4 still fills
    [InlineData(360, 780, 0, 0, 360, 780)] // exactly 9:19.5 still fills
    [InlineData(601, 800, 0, 0, 600, 800)] // a pixel wider than 3:4 gets a bar
    [InlineData(900, 600, 225, 0, 450, 600)] // landscape: bars left and right
    [InlineData(1920, 1080, 555, 0, 810, 1080)]
    [InlineData(400, 1200, 0, 166, 400, 867)] // taller than 9:19.5: bars above and below
    [InlineData(0, 0, 0, 0, 0, 0)] // minimised
    [InlineData(-3, 500, 0, 0, 0, 0)]
    public void FitsThePortraitViewIntoTheWindow(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new GameViewport(x, y, width, height), GameViewport.Fit(windowWidth, windowHeight));
    }

    [Fact]
    public void AnyWindowGetsTheLargestCentredViewOfAnAllowedAspect()
    {
        Gen.Select(Gen.Int[1, 8000], Gen.Int[1, 8000]).Sample((windowWidth, windowHeight) =>
        {
            GameViewport view = GameViewport.Fit(windowWidth, windowHeight);

            Assert.InRange(view.Width, 1, windowWidth);
            Assert.InRange(view.Height, 1, windowHeight);
            // Together with the aspect limits this makes the view the largest possible: one that
            // touched neither pair of edges could still grow.
            Assert.True(view.Width == windowWidth || view.Height == windowHeight, "the view touches two edges of the window");

            // Half a pixel of rounding either way.
            Assert.True(view.Width <= (view.Height * GameViewport.WidestAspect) + 0.5, $"{view} is wider than 3:4");
            Assert.True(view.Height <= (view.Width / GameViewport.NarrowestAspect) + 0.5, $"{view} is taller than 9:19.5");

            int leftBar = view.X;
            int rightBar = windowWidth - view.X - view.Width;
            int topBar = view.Y;
            int bottomBar = windowHeight - view.Y - view.Height;
            // An odd spare pixel goes to the right or the bottom, never to the left or the top.
            Assert.InRange(rightBar - leftBar, 0, 1);
            Assert.InRange(bottomBar - topBar, 0, 1);
        });
    }

    [Theory]
    [InlineData(225f, 0f, 0f, 0f)] // the view's top-left corner
    [InlineData(450f, 300f, 225f, 300f)]
    [InlineData(674.5f, 599.5f, 449.5f, 599.5f)]
    [InlineData(10f, 300f, 0f, 300f)] // left bar: held at the left edge
    [InlineData(890f, 700f, 450f, 600f)] // right bar and below the window
    [InlineData(-40f, -40f, 0f, 0f)]
    public void MapsAPointerIntoTheViewsPixels(float windowX, float windowY, float viewX, float viewY)
    {
        // This view is 450 × 600 and starts at x = 225, so 674.5 maps to 449.5, while 890 would
        // map to 665 and is held at 450. The far edge itself is a permitted result.
        GameViewport view = GameViewport.Fit(900, 600);

        Assert.Equal(new Vector2(viewX, viewY), view.ToViewPixels(new Vector2(windowX, windowY)));
    }

    [Fact]
    public void AnEmptyViewMapsEveryPointerToItsOrigin()
    {
        Assert.Equal(Vector2.Zero, GameViewport.Fit(0, 0).ToViewPixels(new Vector2(120f, 80f)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 600)]
    [InlineData(400, 1200)]
    public void ShowsTenWorldUnitsAcrossWithTheGroundOnTheBottomEdge(int windowWidth, int windowHeight)
    {
        GameViewport view = GameViewport.Fit(windowWidth, windowHeight);
        Matrix3x2 toPixels = view.WorldToViewPixels();

        // World y points up and pixel y points down, so the ground at y = 0 lands on view.Height.
        // For 900 × 600 the world is 10 * 600 / 450 = 13.33 units high.
        AssertNear(new Vector2(0f, view.Height), Vector2.Transform(new Vector2(-5f, 0f), toPixels));
        AssertNear(new Vector2(view.Width, view.Height), Vector2.Transform(new Vector2(5f, 0f), toPixels));
        AssertNear(new Vector2(view.Width / 2f, 0f), Vector2.Transform(new Vector2(0f, view.WorldHeight), toPixels));
        Assert.Equal(10f * view.Height / view.Width, view.WorldHeight, 4);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
