/*
 * Packs lists of picture sizes with AtlasLayout.Place and checks the placements and page heights
 * it returns. A placement is the corner of the picture itself; its cell starts one border further
 * up and left and measures CellSide each way. General rules are checked on varied sets, followed
 * by one exact layout, pictures that fit no page and page sizes that are refused.
 */
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class AtlasLayoutTests
{
    private const int Side = 256;

    /// <summary>
    /// With a grid and border of 8, nine pictures of 50 by 40 make cells 72 wide, three to a row.
    /// Of seven at 100 by 100, four fill a page and three go on the next. The height 250 - 16 = 234
    /// rounds up to 240 and with two borders fills the 256 exactly.
    /// </summary>
    public static TheoryData<string, (int Width, int Height)[]> Sets => new()
    {
        { "one picture", [(30, 20)] },
        { "a row's worth and more wraps into rows", [.. Enumerable.Repeat((50, 40), 9)] },
        { "more than a page opens another", [.. Enumerable.Repeat((100, 100), 7)] },
        { "mixed sizes, off the grid", [(7, 3), (200, 33), (1, 1), (64, 64), (121, 90), (9, 250 - 16), (17, 5)] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryCellLiesOnItsPageOnTheGridAndApartFromTheOthers(string name, (int Width, int Height)[] sizes)
    {
        var layout = new AtlasLayout(Side, Side);

        AtlasPlacement[] placed = layout.Place(sizes, out int[] pageHeights);

        var cells = new List<(int Page, int Left, int Top, int Right, int Bottom)>();
        for (int i = 0; i < sizes.Length; i++)
        {
            AtlasPlacement at = placed[i];
            Assert.True(at.IsOnPage, $"{name}: picture {i} fits a page");
            Assert.True(at.X % AtlasLayout.Grid == 0 && at.Y % AtlasLayout.Grid == 0, $"{name}: picture {i} at {at} is off the grid");
            // Only Page gets a name in this tuple. Item2 to Item5 are left, top, right and bottom,
            // the last two lying just past the cell.
            var cell = (at.Page, at.X - AtlasLayout.Border, at.Y - AtlasLayout.Border,
                at.X - AtlasLayout.Border + AtlasLayout.CellSide(sizes[i].Width), at.Y - AtlasLayout.Border + AtlasLayout.CellSide(sizes[i].Height));
            Assert.True(cell.Item2 >= 0 && cell.Item3 >= 0 && cell.Item4 <= Side && cell.Item5 <= pageHeights[at.Page], $"{name}: cell {cell} leaves its page");
            // Rounding up to the grid can widen the gap but not narrow it: a picture 100 wide has
            // its cell end 112 after X, leaving 12 where 8 is required.
            Assert.True(cell.Item4 - at.X >= sizes[i].Width + AtlasLayout.Border, $"{name}: picture {i} has less than a border on its right");
            // Two cells overlap when each begins before the other ends, across and down. The
            // strict comparisons let neighbours share an edge.
            Assert.DoesNotContain(cells, other => other.Page == cell.Page && other.Left < cell.Item4 && cell.Item2 < other.Right && other.Top < cell.Item5 && cell.Item3 < other.Bottom);
            cells.Add(cell);
        }

        Assert.All(pageHeights, height => Assert.True(height % AtlasLayout.Grid == 0 && height <= Side, $"{name}: page height {height}"));
        // There is one height per page in use, so no page is opened and left empty.
        Assert.Equal(pageHeights.Length, placed.Select(at => at.Page).Distinct().Count());
    }

    [Fact]
    public void PagesFillInRowsAndTheLastIsOnlyAsTallAsItsRows()
    {
        // Cells of 8 + 100 (rounded to 104) + 8 = 120: two to a row, two rows to a 256-texel page.
        var layout = new AtlasLayout(Side, Side);

        AtlasPlacement[] placed = layout.Place([.. Enumerable.Repeat((100, 100), 5)], out int[] pageHeights);

        Assert.Equal([new(0, 8, 8), new(0, 128, 8), new(0, 8, 128), new(0, 128, 128), new AtlasPlacement(1, 8, 8)], placed);
        // Two rows of 120 make the first page 240 high; the fifth picture alone makes the second
        // 120.
        Assert.Equal([240, 120], pageHeights);
    }

    /// <summary>
    /// A width of 256 - 15 = 241 rounds up to 248 and with two borders needs 264, more than the
    /// page has. At 240 it would need exactly 256 and fit.
    /// </summary>
    [Theory]
    [InlineData(Side - 15, 10)] // the narrowest too wide once rounded to the grid and bordered
    [InlineData(10, Side)]
    [InlineData(0, 10)] // nothing to place
    public void APictureNoPageCanHoldGoesOnATextureOfItsOwn(int width, int height)
    {
        var layout = new AtlasLayout(Side, Side);

        AtlasPlacement[] placed = layout.Place([(width, height), (10, 10)], out int[] pageHeights);

        Assert.False(placed[0].IsOnPage);
        // The picture that was turned away takes up no room: the next one gets the first cell of
        // the first page.
        Assert.Equal(new AtlasPlacement(0, 8, 8), placed[1]);
        Assert.Single(pageHeights);
    }

    /// <summary>
    /// 60 is not a multiple of 8. Zero is one, so it has to be refused for being empty and not for
    /// being off the grid.
    /// </summary>
    [Theory]
    [InlineData(0, 64)]
    [InlineData(60, 64)]
    public void APageOffTheGridIsRefused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AtlasLayout(width, height));
    }
}
