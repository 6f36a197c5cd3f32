namespace Tidefinder.Desktop.Host;

/// <summary>
/// Packs pictures onto atlas pages of one size, in rows, tallest first. Each picture sits in a cell of
/// its own: the picture, then its edge texels repeated outwards (a border of <see cref="Border"/> on the
/// top and left, at least that on the bottom and right), with corners and cell edges on a grid of
/// <see cref="Grid"/> texels.
/// </summary>
/// <remarks>
/// The grid is what keeps a page's mipmaps true to each picture: a texel of mip level L averages an
/// aligned block of 2^L × 2^L texels, so while 2^L divides the grid, every block lies in one cell and
/// level L of the picture's part of the page is the picture's own level L (its edges clamped, as a
/// texture of its own samples them). The border is a texel of the last such level wide, so bilinear
/// filtering at any of those levels reads the picture's own edge beyond its last texel, never a
/// neighbour. Only a picture drawn smaller than 1/<see cref="Grid"/> of its size samples levels that
/// mix cells, by then a few pixels across.
/// </remarks>
internal sealed class AtlasLayout
{
    public const int Grid = 8;
    public const int Border = Grid;

    public AtlasLayout(int pageWidth, int pageHeight)
    {
        if (pageWidth <= 0 || pageHeight <= 0 || pageWidth % Grid != 0 || pageHeight % Grid != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pageWidth), $"A page is a positive multiple of {Grid} texels each way, not {pageWidth} × {pageHeight}.");
        }

        PageWidth = pageWidth;
        PageHeight = pageHeight;
    }

    public int PageWidth { get; }

    public int PageHeight { get; }

    /// <summary>How many texels a picture's cell takes along a side of <paramref name="side"/> texels.</summary>
    public static int CellSide(int side) => Border + RoundUpToGrid(side) + Border;

    /// <summary>
    /// A placement for each of <paramref name="sizes"/>, in their order; <paramref name="pageHeights"/>
    /// gets the height each page's rows take (on the grid), so the last page can be made no taller.
    /// </summary>
    public AtlasPlacement[] Place(IReadOnlyList<(int Width, int Height)> sizes, out int[] pageHeights)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        var placements = new AtlasPlacement[sizes.Count];
        int[] order = [.. Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ThenBy(i => i)];
        var heights = new List<int>();
        int x = 0;
        int rowTop = 0;
        int rowHeight = 0;
        foreach (int i in order)
        {
            (int width, int height) = sizes[i];
            int cellWidth = CellSide(width);
            int cellHeight = CellSide(height);
            if (width <= 0 || height <= 0 || cellWidth > PageWidth || cellHeight > PageHeight)
            {
                placements[i] = AtlasPlacement.OwnTexture;
                continue;
            }

            if (x + cellWidth > PageWidth)
            {
                rowTop += rowHeight;
                x = 0;
                rowHeight = 0;
            }

            if (heights.Count == 0 || rowTop + cellHeight > PageHeight)
            {
                heights.Add(0);
                x = 0;
                rowTop = 0;
                rowHeight = 0;
            }

            placements[i] = new AtlasPlacement(heights.Count - 1, x + Border, rowTop + Border);
            x += cellWidth;
            rowHeight = Math.Max(rowHeight, cellHeight);
            heights[^1] = Math.Max(heights[^1], rowTop + rowHeight);
        }

        pageHeights = [.. heights];
        return placements;
    }

    private static int RoundUpToGrid(int side) => (side + Grid - 1) / Grid * Grid;
}
