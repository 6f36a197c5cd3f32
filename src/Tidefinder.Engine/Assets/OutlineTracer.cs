using System.Numerics;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// Traces the edges of a picture's alpha mask with marching squares over the pixel centres, each crossing
/// placed where the alpha passes the threshold between two samples, so an antialiased edge lands within a
/// fraction of a pixel of the drawn one. The picture is padded with a transparent border, so every contour
/// closes. Contours run counter-clockwise as seen on screen around opaque areas and clockwise around holes;
/// points are in pixels, x right and y down, measured from the picture's top-left corner.
/// </summary>
internal static class OutlineTracer
{
    public const byte DefaultThreshold = 128;

    // Corner bits of a cell, as seen on screen.
    private const int TopLeft = 8;
    private const int TopRight = 4;
    private const int BottomRight = 2;
    private const int BottomLeft = 1;
    private const int AllCorners = TopLeft | TopRight | BottomRight | BottomLeft;

    private enum Side
    {
        Top,
        Right,
        Bottom,
        Left,
    }

    public static List<Vector2[]> Trace(PixelBuffer image, byte threshold = DefaultThreshold)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Trace(image.Rgba, image.Width, image.Height, threshold);
    }

    /// <summary>Traces <paramref name="rgba"/>, a <paramref name="width"/> × <paramref name="height"/> picture of four bytes a pixel, alpha last.</summary>
    public static List<Vector2[]> Trace(ReadOnlySpan<byte> rgba, int width, int height, byte threshold = DefaultThreshold)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(rgba.Length, width * height * PixelBuffer.BytesPerPixel);
        var grid = new Grid(rgba, width, height, threshold);

        // Both tables are several times the picture's size and live only while it is traced.
        using var edges = new ScratchMemory<int>(grid.EdgeCount);
        using var insideMask = new ScratchMemory<byte>((width + 2) * (height + 2));
        Span<int> next = edges.Span;
        next.Fill(-1);
        Span<byte> inside = insideMask.Span;
        grid.FillInsideMask(inside);
        int stride = width + 2;
        for (int j = 0; j <= height; j++)
        {
            int row = j * stride;
            for (int i = 0; i <= width; i++)
            {
                int top = row + i;
                int corners = (inside[top] << 3) | (inside[top + 1] << 2) | (inside[top + stride + 1] << 1) | inside[top + stride];

                // Most cells are wholly clear or wholly opaque; only edge cells need the table.
                if (corners != 0 && corners != AllCorners)
                {
                    LinkCell(grid, next, i, j, corners);
                }
            }
        }

        return FollowContours(grid, next);
    }

    /// <summary>
    /// Adds the cell's contour pieces, each from the edge it enters by to the edge it leaves by, walking
    /// with the opaque side on the left as seen on screen. That rule gives every crossed edge exactly one
    /// piece leaving it, which is what lets <see cref="FollowContours"/> chain them by edge alone.
    /// </summary>
    private static void LinkCell(Grid grid, Span<int> next, int i, int j, int corners)
    {
        switch (corners)
        {
            case BottomLeft:
                Link(grid, next, i, j, Side.Bottom, Side.Left);
                return;
            case BottomRight:
                Link(grid, next, i, j, Side.Right, Side.Bottom);
                return;
            case TopRight:
                Link(grid, next, i, j, Side.Top, Side.Right);
                return;
            case TopLeft:
                Link(grid, next, i, j, Side.Left, Side.Top);
                return;
            case TopLeft | TopRight | BottomRight:
                Link(grid, next, i, j, Side.Left, Side.Bottom);
                return;
            case TopLeft | TopRight | BottomLeft:
                Link(grid, next, i, j, Side.Bottom, Side.Right);
                return;
            case TopLeft | BottomRight | BottomLeft:
                Link(grid, next, i, j, Side.Right, Side.Top);
                return;
            case TopRight | BottomRight | BottomLeft:
                Link(grid, next, i, j, Side.Top, Side.Left);
                return;
            case TopLeft | TopRight:
                Link(grid, next, i, j, Side.Left, Side.Right);
                return;
            case TopRight | BottomRight:
                Link(grid, next, i, j, Side.Top, Side.Bottom);
                return;
            case BottomRight | BottomLeft:
                Link(grid, next, i, j, Side.Right, Side.Left);
                return;
            case BottomLeft | TopLeft:
                Link(grid, next, i, j, Side.Bottom, Side.Top);
                return;
            case TopRight | BottomLeft:
                // A saddle: the cell's mean decides whether the two opaque corners touch through the middle.
                if (grid.IsCentreInside(i, j))
                {
                    Link(grid, next, i, j, Side.Top, Side.Left);
                    Link(grid, next, i, j, Side.Bottom, Side.Right);
                }
                else
                {
                    Link(grid, next, i, j, Side.Top, Side.Right);
                    Link(grid, next, i, j, Side.Bottom, Side.Left);
                }

                return;
            default:
                if (grid.IsCentreInside(i, j))
                {
                    Link(grid, next, i, j, Side.Right, Side.Top);
                    Link(grid, next, i, j, Side.Left, Side.Bottom);
                }
                else
                {
                    Link(grid, next, i, j, Side.Left, Side.Top);
                    Link(grid, next, i, j, Side.Right, Side.Bottom);
                }

                return;
        }
    }

    private static void Link(Grid grid, Span<int> next, int i, int j, Side from, Side to) => next[grid.EdgeOf(i, j, from)] = grid.EdgeOf(i, j, to);

    private static List<Vector2[]> FollowContours(Grid grid, Span<int> next)
    {
        var contours = new List<Vector2[]>();
        var points = new List<Vector2>();
        for (int start = 0; start < next.Length; start++)
        {
            if (next[start] < 0)
            {
                continue;
            }

            points.Clear();
            int edge = start;
            do
            {
                points.Add(grid.CrossingOf(edge));
                int following = next[edge];
                next[edge] = -1;
                edge = following;
            }
            while (edge != start && edge >= 0);

            contours.Add([.. points]);
        }

        return contours;
    }

    /// <summary>
    /// The samples are the pixel centres plus a transparent ring around the picture: sample (i, j) is
    /// pixel (i − 1, j − 1) and sits at (i − 0.5, j − 0.5). Edges join neighbouring samples; the
    /// horizontal ones are numbered first, row by row, then the vertical ones.
    /// </summary>
    private readonly ref struct Grid
    {
        private readonly ReadOnlySpan<byte> rgba;
        private readonly int width;
        private readonly int height;
        private readonly byte threshold;
        private readonly int horizontalPerRow;
        private readonly int verticalPerRow;
        private readonly int horizontalCount;

        public Grid(ReadOnlySpan<byte> rgba, int width, int height, byte threshold)
        {
            this.rgba = rgba;
            this.width = width;
            this.height = height;
            this.threshold = threshold;
            horizontalPerRow = width + 1;
            verticalPerRow = width + 2;
            horizontalCount = horizontalPerRow * (height + 2);
            EdgeCount = horizontalCount + (verticalPerRow * (height + 1));
        }

        public int EdgeCount { get; }

        /// <summary>Fills <paramref name="mask"/> (zeroed) with one byte per sample, 1 where it is opaque enough, ring included.</summary>
        public void FillInsideMask(Span<byte> mask)
        {
            int stride = width + 2;
            for (int y = 0; y < height; y++)
            {
                int source = (y * width * PixelBuffer.BytesPerPixel) + 3;
                int target = ((y + 1) * stride) + 1;
                for (int x = 0; x < width; x++, source += PixelBuffer.BytesPerPixel)
                {
                    mask[target + x] = rgba[source] >= threshold ? (byte)1 : (byte)0;
                }
            }
        }

        public bool IsCentreInside(int i, int j) =>
            Sample(i, j) + Sample(i + 1, j) + Sample(i + 1, j + 1) + Sample(i, j + 1) >= 4 * threshold;

        public int EdgeOf(int i, int j, Side side) => side switch
        {
            Side.Top => (j * horizontalPerRow) + i,
            Side.Bottom => ((j + 1) * horizontalPerRow) + i,
            Side.Left => horizontalCount + (j * verticalPerRow) + i,
            _ => horizontalCount + (j * verticalPerRow) + i + 1,
        };

        public Vector2 CrossingOf(int edge)
        {
            if (edge < horizontalCount)
            {
                int j = edge / horizontalPerRow;
                int i = edge % horizontalPerRow;
                return new Vector2(i - 0.5f + Fraction(Sample(i, j), Sample(i + 1, j)), j - 0.5f);
            }

            int vertical = edge - horizontalCount;
            int row = vertical / verticalPerRow;
            int column = vertical % verticalPerRow;
            return new Vector2(column - 0.5f, row - 0.5f + Fraction(Sample(column, row), Sample(column, row + 1)));
        }

        // The threshold sits half a level below the first opaque value, so the crossing is strictly
        // between the two samples whichever side is the opaque one.
        private float Fraction(int from, int to) => (threshold - 0.5f - from) / (to - from);

        private int Sample(int i, int j)
        {
            int x = i - 1;
            int y = j - 1;
            return (uint)x < (uint)width && (uint)y < (uint)height ? rgba[(((y * width) + x) * PixelBuffer.BytesPerPixel) + 3] : 0;
        }
    }
}
