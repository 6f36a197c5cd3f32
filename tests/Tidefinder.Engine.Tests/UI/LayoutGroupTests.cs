/*
 * Checks the layout groups by comparing exact view rectangles after a single pass. Each test
 * builds its own CanvasRig, hangs children under a row or grid, sets the group's properties and
 * only then calls Step, which runs the layout; ViewRect and the render items are read after that.
 * The children start with positions and sizes that differ from the expected ones, so a matching
 * rectangle shows that the group placed them. The last test follows the result on into the label's
 * drawn glyphs.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.Tests.UI;

/// <summary>Where rows and grids put their children, on a canvas of one unit per pixel.</summary>
public sealed class LayoutGroupTests
{
    /// <summary>
    /// Used for the blended alpha only; positions and sizes are compared exactly.
    /// </summary>
    private const float Tolerance = 1e-3f;

    // Constraint columns, group width → the top-left corners of five 100 × 50 cells, 10 and 20 apart,
    // inside a padding of 5 on the left and 7 at the top, the group itself at (0, 0).
    public static TheoryData<int, float, float[]> Grids => new()
    {
        { 3, 1000f, [5f, 7f, 115f, 7f, 225f, 7f, 5f, 77f, 115f, 77f] },
        { 0, 330f, [5f, 7f, 115f, 7f, 225f, 7f, 5f, 77f, 115f, 77f] },
        { 0, 329f, [5f, 7f, 115f, 7f, 5f, 77f, 115f, 77f, 5f, 147f] },
        { 0, 50f, [5f, 7f, 5f, 77f, 5f, 147f, 5f, 217f, 5f, 287f] },
    };

    /// <summary>
    /// Widths come from three sources: "wide" takes its preferred 80 over its own 999, "own" has no
    /// LayoutElement and keeps 30, and "floor" is raised from 10 to its minimum of 60. With the
    /// left padding of 10 and the spacing of 4, the left edges fall at 110, 194 and 228.
    /// </summary>
    [Fact]
    public void ARowPlacesActiveChildrenByTheirLayoutWidthsAndCanFitItsOwnWidth()
    {
        var rig = new CanvasRig();
        RectTransform row = rig.Rect("row", rig.Canvas.SceneObject, 100f, 200f, 50f, 100f);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new LayoutPadding(10f, 6f, 5f, 15f);
        layout.Spacing = 4f;
        layout.ChildAlignment = LayoutAlignment.Center;
        layout.FitContentWidth = true;

        RectTransform wide = rig.Rect("wide", row.SceneObject, 0f, 0f, 999f, 40f);
        LayoutElement element = wide.SceneObject.AddComponent<LayoutElement>();
        element.MinWidth = 50f;
        element.PreferredWidth = 80f;
        RectTransform own = rig.Rect("own", row.SceneObject, 0f, 0f, 30f, 80f);
        // An inactive child must add neither its 500 nor a second gap of 4, or the total would not
        // be 194.
        rig.Rect("hidden", row.SceneObject, 0f, 0f, 500f, 10f).SceneObject.SetActive(false);
        RectTransform floor = rig.Rect("floor", row.SceneObject, 300f, 300f, 10f, 20f);
        floor.SceneObject.AddComponent<LayoutElement>().MinWidth = 60f;

        rig.Step();

        // Inner height 80: children centred in it, 10 + 80 + 4 + 30 + 4 + 60 + 6 wide in all.
        Assert.Equal(new Rect(110f, 225f, 80f, 40f), wide.ViewRect);
        Assert.Equal(new Rect(194f, 205f, 30f, 80f), own.ViewRect);
        Assert.Equal(new Rect(228f, 235f, 60f, 20f), floor.ViewRect);
        Assert.Equal(194f, row.Size.X);

        // A negative preferred width counts as unset, so the minimum of 50 applies: "own" and the
        // row's right edge both move 30 to the left.
        element.PreferredWidth = -1f;
        rig.Step();
        Assert.Equal(new Rect(164f, 205f, 30f, 80f), own.ViewRect);
        Assert.Equal(164f, row.Size.X);
    }

    /// <summary>
    /// With 0 constraint columns the count follows from the width: 330 less 10 of padding is 320,
    /// just enough for 3 × 100 + 2 × 10, while 329 leaves room for two. A width of 50 holds no
    /// whole cell, yet the grid still uses one column. Corners step by 110 across and 70 down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grids))]
    public void AGridFillsRowsFromTheTopLeftInChildOrder(int columns, float width, float[] corners)
    {
        var rig = new CanvasRig();
        RectTransform grid = rig.Rect("grid", rig.Canvas.SceneObject, 0f, 0f, width, 900f);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100f, 50f);
        layout.Spacing = new Vector2(10f, 20f);
        layout.Padding = new LayoutPadding(5f, 5f, 7f, 0f);
        layout.ConstraintColumns = columns;
        var cells = new RectTransform[5];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = rig.Rect($"cell {i}", grid.SceneObject, 0f, 0f, 1f, 1f);
        }

        rig.Step();

        for (int i = 0; i < cells.Length; i++)
        {
            Assert.Equal(new Rect(corners[2 * i], corners[(2 * i) + 1], 100f, 50f), cells[i].ViewRect);
        }
    }

    [Fact]
    public void ARichLabelInARowIsLaidOutInTheCellTheRowGaveIt()
    {
        var text = new LabelScene();
        var rig = new CanvasRig(text.Harness);
        RectTransform row = rig.Rect("row", rig.Canvas.SceneObject, 100f, 100f, 400f, 30f);
        // Stretches the cell from its own height of 10 to the row's 30, which the label then
        // centres its line in.
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().ControlChildHeight = true;
        rig.Image("icon", row.SceneObject, 0f, 0f, 30f, 30f);
        RectTransform cell = rig.Rect("quantity", row.SceneObject, 0f, 0f, 10f, 10f);
        cell.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 200f;
        Label label = cell.SceneObject.AddComponent<Label>();
        label.FontSize = LabelScene.FontSize;
        label.Align = TextAlign.Left;
        label.Text = "<sprite=\"coin\" index=0>12";
        label.Color = Color.White.WithAlpha(0.5f);
        row.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        rig.Step();

        // The cell is 200 × 30 from x 130; the line is 10 tall, centred: coin 10 wide, then the digits.
        RenderItem[] items = rig.Items.ToArray();
        Assert.Equal(4, items.Length);
        Assert.Equal(new Rect(130f, 100f, 200f, 30f), cell.ViewRect);
        RenderItem coin = items[1];
        Assert.Same(text.Coin, coin.Sprite);
        Assert.Equal(new Vector2(135f, 115f), coin.World.Translation);
        // The coin ends at x 140, so the first digit's centre lies 3 beyond it.
        Assert.Equal(new Vector2(143f, 115f), items[2].World.Translation);
        Assert.All(items, item => Assert.Equal((RenderSpace.Screen, Canvas.ScreenSortBase), (item.Space, item.SortOrder)));
        // The label's own 0.5 is multiplied by the 0.5 of the group on the row.
        Assert.Equal(0.25f, items[2].Color.A, Tolerance);
        Assert.Equal(new Vector2(200f, 30f), label.Size);
    }
}
