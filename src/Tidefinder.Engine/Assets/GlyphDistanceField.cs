using System.Runtime.CompilerServices;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// Turns a glyph's antialiased coverage into a signed distance field, in place.
/// Two exact Euclidean distance transforms (Felzenszwalb and Huttenlocher's lower envelope of
/// parabolas, run down the columns and then along the rows) give each texel its distance to the
/// nearest ink and to the nearest background. Partly covered edge texels seed both transforms with
/// their sub-texel offset from the 0.5 contour, which keeps the edge where the rasteriser put it instead
/// of snapping it to texel centres. The result maps distance d (positive inside) to 0.5 + d / range.
/// This runs once, at start-up, before tiered compilation could have optimised it: the hot loops ask
/// for optimised code straight away. One instance per thread; boxes never overlap, so threads may
/// share the texels.
/// </summary>
internal sealed class GlyphDistanceField
{
    private const float Far = 1e20f;

    private float[] toInk = [];
    private float[] toBackground = [];
    private float[] line = [];
    private float[] lineOut = [];
    private float[] hullBounds = [];
    private int[] hullApex = [];

    /// <summary>
    /// Rewrites the texels of the box at (x, y) of size w × h in an atlas of the given stride.
    /// The box must already hold the glyph's coverage, with enough empty padding around the ink that
    /// nothing outside the box matters.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(Span<byte> texels, int stride, int x, int y, int w, int h, float range)
    {
        int count = w * h;
        EnsureCapacity(count, Math.Max(w, h));
        Span<float> ink = toInk.AsSpan(0, count);
        Span<float> background = toBackground.AsSpan(0, count);
        for (int row = 0; row < h; row++)
        {
            ReadOnlySpan<byte> source = texels.Slice(((y + row) * stride) + x, w);
            int start = row * w;
            for (int col = 0; col < source.Length; col++)
            {
                float a = source[col] / 255f;
                int i = start + col;
                if (a >= 1f)
                {
                    ink[i] = 0f;
                    background[i] = Far;
                }
                else if (a <= 0f)
                {
                    ink[i] = Far;
                    background[i] = 0f;
                }
                else
                {
                    float offset = 0.5f - a;
                    ink[i] = offset > 0f ? offset * offset : 0f;
                    background[i] = offset < 0f ? offset * offset : 0f;
                }
            }
        }

        Transform(toInk, w, h);
        Transform(toBackground, w, h);

        float scale = 1f / range;
        for (int row = 0; row < h; row++)
        {
            Span<byte> target = texels.Slice(((y + row) * stride) + x, w);
            int start = row * w;
            for (int col = 0; col < target.Length; col++)
            {
                int i = start + col;
                float inside = MathF.Sqrt(background[i]) - MathF.Sqrt(ink[i]);
                float value = Math.Clamp(0.5f + (inside * scale), 0f, 1f);
                target[col] = (byte)MathF.Round(value * 255f);
            }
        }
    }

    private void EnsureCapacity(int count, int longestSide)
    {
        if (toInk.Length < count)
        {
            toInk = new float[count];
            toBackground = new float[count];
        }

        if (line.Length < longestSide)
        {
            line = new float[longestSide];
            lineOut = new float[longestSide];
            hullApex = new int[longestSide];
            hullBounds = new float[longestSide + 1];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Transform(float[] grid, int w, int h)
    {
        Span<float> f = line.AsSpan(0, Math.Max(w, h));
        Span<float> d = lineOut.AsSpan(0, f.Length);
        Span<int> apex = hullApex.AsSpan(0, f.Length);
        Span<float> bounds = hullBounds.AsSpan(0, f.Length + 1);
        for (int col = 0; col < w; col++)
        {
            for (int row = 0; row < h; row++)
            {
                f[row] = grid[(row * w) + col];
            }

            if (IsSettled(f[..h]))
            {
                continue;
            }

            Transform1D(f[..h], d, apex, bounds);
            for (int row = 0; row < h; row++)
            {
                grid[(row * w) + col] = d[row];
            }
        }

        for (int row = 0; row < h; row++)
        {
            Span<float> cells = grid.AsSpan(row * w, w);
            if (IsSettled(cells))
            {
                continue;
            }

            cells.CopyTo(f);
            Transform1D(f[..w], cells, apex, bounds);
        }
    }

    // A line that is all seeds (0) or all unreached (Far) transforms to itself. The padding around
    // every glyph is made of such lines, about a third of the work.
    private static bool IsSettled(ReadOnlySpan<float> f)
    {
        float first = f[0];
        if (first != 0f && first != Far)
        {
            return false;
        }

        for (int i = 1; i < f.Length; i++)
        {
            if (f[i] != first)
            {
                return false;
            }
        }

        return true;
    }

    // Squared distance transform of f into d: the lower envelope of the parabolas rooted at each
    // sample, kept as apex positions and the boundaries where one takes over from the last.
    // Samples are finite (Far, not infinity), so every intersection is finite and beats -infinity.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Transform1D(ReadOnlySpan<float> f, Span<float> d, Span<int> apex, Span<float> bounds)
    {
        int n = f.Length;
        int k = 0;
        apex[0] = 0;
        bounds[0] = float.NegativeInfinity;
        bounds[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float fq = f[q] + (q * q);
            int p = apex[k];
            float s = (fq - (f[p] + (p * p))) / (2f * (q - p));
            while (s <= bounds[k])
            {
                k--;
                p = apex[k];
                s = (fq - (f[p] + (p * p))) / (2f * (q - p));
            }

            k++;
            apex[k] = q;
            bounds[k] = s;
            bounds[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (bounds[k + 1] < q)
            {
                k++;
            }

            int p = apex[k];
            float distance = q - p;
            d[q] = (distance * distance) + f[p];
        }
    }
}
