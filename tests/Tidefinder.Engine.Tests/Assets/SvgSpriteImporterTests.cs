/*
 * Checks what one SVG file turns into: a sprite with a size in world units, a pivot,
 * straight-alpha pixels at the requested density, and traced outlines for physics. Each test
 * writes a file into its own temporary folder, imports it and compares the result with geometry
 * worked out by hand. Files have y pointing down while sprites have y pointing up from the pivot,
 * so expected positions are flipped. SignedArea and Contains at the end measure the outlines
 * independently of the importer.
 */
using System.Numerics;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Assets;

public sealed class SvgSpriteImporterTests : IDisposable
{
    // The tracer works on the art's own pixels; a corner may move by the simplifier's tolerance plus
    // a little antialiasing, which at 100 px per unit is under two hundredths of a unit.
    private const float OutlineSlack = 0.02f;

    private const string Rectangle = "<rect width=\"200\" height=\"100\" fill=\"#e8414f\"/>";

    // An L: a 200 × 200 square with the top-right 120 × 120 removed (y down in the file).
    private const string LShape = "<path d=\"M0 0 H80 V120 H200 V200 H0 Z\" fill=\"#2fb8d8\"/>";

    private readonly SvgFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// World size is the view box divided by data-ppu, which is 100 when absent: 200 / 100 = 2
    /// units, or 200 / 50 = 4. Pixels are world size times density, so 2 × 150 = 300. The last row
    /// shows that the root's width and height play no part and that commas may separate the view
    /// box.
    /// </summary>
    [Theory]
    [InlineData("viewBox=\"0 0 200 100\"", 150f, 2f, 1f, 0.5f, 0.5f, 300, 150)]
    [InlineData("viewBox=\"0 0 200 100\" data-ppu=\"50\"", 100f, 4f, 2f, 0.5f, 0.5f, 400, 200)]
    [InlineData("viewBox=\"-20 10 200 100\" data-pivot=\"0.5 0\"", 100f, 2f, 1f, 0.5f, 0f, 200, 100)]
    [InlineData("viewBox=\"0,0,200,100\" width=\"40\" height=\"20\" data-pivot=\"0.25 1\"", 36f, 2f, 1f, 0.25f, 1f, 72, 36)]
    public void SizeAndPivotComeFromTheRootAndPixelsFromTheDensity(
        string root, float density, float width, float height, float pivotX, float pivotY, int pixelWidth, int pixelHeight)
    {
        string path = folder.Write("box.svg", root, Rectangle);

        Sprite sprite = SvgSpriteImporter.Import(path, "box", density);

        Assert.Equal(("box", width, height), (sprite.Name, sprite.Width, sprite.Height));
        Assert.Equal(new Vector2(pivotX, pivotY), sprite.Pivot);
        Assert.Equal((pixelWidth, pixelHeight), (sprite.PixelWidth, sprite.PixelHeight));
        Assert.Equal(pixelWidth * pixelHeight * 4, sprite.Image!.Rgba.Length);
    }

    /// <summary>
    /// The expected left and bottom are the rectangle's lower left corner relative to the pivot. In
    /// the second row the pivot falls at x = -50 + 150 = 100 and y = 130 - 80 = 50 in the file; the
    /// corner is at (0, 100), which gives (-1, -0.5) at 100 pixels per unit.
    /// </summary>
    [Theory]
    [InlineData("viewBox=\"0 0 200 100\" data-pivot=\"0 0\"", 0f, 0f)]
    [InlineData("viewBox=\"-50 -30 300 160\" data-pivot=\"0.5 0.5\"", -1f, -0.5f)]
    [InlineData("viewBox=\"-10 -10 220 120\" data-pivot=\"0.5 0\"", -1f, 0.1f)]
    public void RectangleOutlineIsItsFourCornersCounterClockwiseAboutThePivot(string root, float left, float bottom)
    {
        // The first case fills its picture (every pixel opaque); the others leave a clear margin to trace.
        string path = folder.Write("box.svg", root, Rectangle);

        Sprite sprite = SvgSpriteImporter.Import(path, "box", 100f);

        Assert.Equal(1, sprite.PhysicsShapeCount);
        IReadOnlyList<Vector2> shape = sprite.GetPhysicsShape(0);
        // Tracing may leave an extra point near a corner, so up to eight are accepted for four
        // corners.
        Assert.InRange(shape.Count, 4, 8);
        // The rectangle covers 2 × 1 = 2 square units. A clockwise outline would give a negative
        // area and fail here too.
        Assert.InRange(SignedArea(shape), 2f * 0.97f, 2f * 1.01f);
        var origin = new Vector2(left, bottom);
        foreach (Vector2 corner in new Vector2[] { new(0f, 0f), new(2f, 0f), new(2f, 1f), new(0f, 1f) })
        {
            Assert.Contains(shape, point => Vector2.Distance(point, origin + corner) < OutlineSlack);
        }
    }

    [Fact]
    public void ConcaveOutlineKeepsItsNotch()
    {
        string path = folder.Write("ell.svg", "viewBox=\"0 0 200 200\"", LShape);

        Sprite sprite = SvgSpriteImporter.Import(path, "ell", 100f);

        // About the centre pivot, the inner corner at (80, 120) in the file lands at (−0.2, −0.2).
        Assert.Equal(1, sprite.PhysicsShapeCount);
        IReadOnlyList<Vector2> shape = sprite.GetPhysicsShape(0);
        // The area is (200 × 200 - 120 × 120) / 100² = 2.56; an outline that bridged the notch
        // would come out clearly larger.
        Assert.InRange(SignedArea(shape), 2.56f * 0.97f, 2.56f * 1.01f);
        Assert.Contains(shape, point => Vector2.Distance(point, new Vector2(-0.2f, -0.2f)) < OutlineSlack);
        // In file coordinates the three probes are (150, 50) in the removed corner, (40, 50) in
        // the upright and (160, 160) in the foot.
        Assert.False(Contains(shape, new Vector2(0.5f, 0.5f)), "the notch must stay outside the outline");
        Assert.True(Contains(shape, new Vector2(-0.6f, 0.5f)));
        Assert.True(Contains(shape, new Vector2(0.6f, -0.6f)));
    }

    [Fact]
    public void SeparateIslandsGiveSeparateShapesAndHolesAreFilled()
    {
        // Three pieces: a 100 × 100 square with a 40 × 40 hole, a 60 × 60 square, and a 4 × 4
        // speck that is too small to become a shape.
        const string Body =
            "<path d=\"M0 0 H100 V100 H0 Z M30 30 V70 H70 V30 Z\" fill-rule=\"evenodd\" fill=\"#6e4024\"/>" +
            "<rect x=\"200\" y=\"40\" width=\"60\" height=\"60\" fill=\"#6e4024\"/>" +
            "<rect x=\"150\" y=\"5\" width=\"4\" height=\"4\" fill=\"#6e4024\"/>";
        string path = folder.Write("two.svg", "viewBox=\"0 0 260 100\" data-pivot=\"0 0\"", Body);

        Sprite sprite = SvgSpriteImporter.Import(path, "two", 100f);

        // Sorted by area, so the test does not depend on the order in which shapes are found.
        float[] areas = [.. Enumerable.Range(0, sprite.PhysicsShapeCount).Select(i => SignedArea(sprite.GetPhysicsShape(i))).Order()];
        Assert.Equal(2, areas.Length);
        Assert.InRange(areas[0], 0.36f * 0.95f, 0.36f * 1.02f);
        // The full 1 square unit shows the hole was filled; with the hole taken out it would be
        // 0.84.
        Assert.InRange(areas[1], 1f * 0.97f, 1f * 1.01f);
    }

    [Fact]
    public void OutlineDoesNotDependOnTheDisplayDensity()
    {
        string path = folder.Write("ell.svg", "viewBox=\"0 0 200 200\"", LShape);

        Sprite small = SvgSpriteImporter.Import(path, "ell", 37f);
        Sprite large = SvgSpriteImporter.Import(path, "ell", 260f);

        // Compared exactly, without slack: the same outline must come out whatever the display
        // density, or collisions would change with the window size.
        Assert.Equal(small.GetPhysicsShape(0), large.GetPhysicsShape(0));
        Assert.NotEqual(small.PixelWidth, large.PixelWidth);
    }

    [Fact]
    public void PixelsAreStraightAlpha()
    {
        // Ten file units are 0.1 world units, so density 100 gives a picture of 10 × 10 pixels,
        // and the slice below reads row 5, column 5.
        string path = folder.Write("glass.svg", "viewBox=\"0 0 10 10\"", "<rect width=\"10\" height=\"10\" fill=\"#e8414f\" fill-opacity=\"0.5\"/>");

        PixelBuffer image = SvgSpriteImporter.Import(path, "glass", 100f).Image!;

        // Premultiplied pixels would come out near (116, 32, 40): dark fringes once blended again.
        ReadOnlySpan<byte> centre = image.Rgba.Slice(((5 * image.Width) + 5) * 4, 4);
        Assert.InRange(centre[0], 0xe8 - 2, 0xe8 + 2);
        Assert.InRange(centre[1], 0x41 - 2, 0x41 + 2);
        // Half of 255 is 127.5, and the range leaves room for rounding either way.
        Assert.InRange(centre[3], 126, 129);
    }

    /// <summary>
    /// A null text means that no file is written. The other rows break the XML, the view box, the
    /// data attributes or the root element, and the message has to mention the part at fault.
    /// </summary>
    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"10\"", "XML")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect></svg>", "XML")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\"/></svg>", "no viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 0 10\"/>", "viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\" data-pivot=\"middle\"/>", "data-pivot")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\" data-ppu=\"-3\"/>", "data-ppu")]
    [InlineData("<html><body/></html>", "<svg>")]
    public void BadFilesFailWithOneMessageNamingTheFile(string? text, string problem)
    {
        string path = text is null ? Path.Combine(folder.Root, "missing.svg") : folder.WriteRaw("broken.svg", text);

        var fault = Assert.Throws<AssetLoadException>(() => SvgSpriteImporter.Import(path, "broken", 100f));

        Assert.Contains(path, fault.Message, StringComparison.Ordinal);
        Assert.Contains(problem, fault.Message, StringComparison.Ordinal);
        Assert.Equal(path, fault.AssetPath);
    }

    /// <summary>
    /// Shoelace formula: j trails i by one and starts at the last point, which closes the polygon.
    /// The result is positive for counter-clockwise points with y up; (0,0), (1,0), (1,1), (0,1)
    /// sums to 2 and returns 1. An empty list returns 0.
    /// </summary>
    internal static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        float twice = 0f;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            twice += (polygon[j].X * polygon[i].Y) - (polygon[i].X * polygon[j].Y);
        }

        return twice * 0.5f;
    }

    /// <summary>
    /// Counts how often a ray going right from the point crosses the outline; an odd count means
    /// inside. This also works for concave outlines such as the L.
    /// </summary>
    private static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 point)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            Vector2 a = polygon[i];
            Vector2 b = polygon[j];
            // An edge counts when exactly one of its ends lies above the point. That skips
            // horizontal edges, so the division never meets a zero height, and a corner shared by
            // two edges is not counted twice.
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
