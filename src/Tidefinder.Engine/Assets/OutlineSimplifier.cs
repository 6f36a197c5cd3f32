using System.Numerics;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// Douglas–Peucker on closed outlines: keeps the fewest points that stay within the tolerance of the
/// traced contour. A closed outline has no natural ends, so it is cut at its first point and the point
/// farthest from it, and the two halves are simplified on their own.
/// </summary>
internal static class OutlineSimplifier
{
    public static Vector2[] Simplify(ReadOnlySpan<Vector2> outline, float tolerance)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tolerance);
        if (outline.Length <= 3)
        {
            return outline.ToArray();
        }

        int far = 0;
        float farthest = -1f;
        for (int i = 1; i < outline.Length; i++)
        {
            float distance = Vector2.DistanceSquared(outline[0], outline[i]);
            if (distance > farthest)
            {
                farthest = distance;
                far = i;
            }
        }

        bool[] keep = new bool[outline.Length + 1];
        keep[0] = true;
        keep[far] = true;
        MarkKept(outline, 0, far, tolerance, keep);
        MarkKept(outline, far, outline.Length, tolerance, keep);

        var kept = new List<Vector2>();
        for (int i = 0; i < outline.Length; i++)
        {
            if (keep[i])
            {
                kept.Add(outline[i]);
            }
        }

        return [.. kept];
    }

    /// <summary>Marks the points kept between <paramref name="first"/> and <paramref name="last"/> (index Length wraps to 0).</summary>
    private static void MarkKept(ReadOnlySpan<Vector2> outline, int first, int last, float tolerance, bool[] keep)
    {
        // An explicit stack: a long, nearly straight edge of a large picture would otherwise recurse deeply.
        var spans = new Stack<(int First, int Last)>();
        spans.Push((first, last));
        float limit = tolerance * tolerance;
        while (spans.Count > 0)
        {
            (int from, int to) = spans.Pop();
            if (to - from < 2)
            {
                continue;
            }

            Vector2 a = outline[from];
            Vector2 b = outline[to % outline.Length];
            int worst = -1;
            float worstDistance = limit;
            for (int i = from + 1; i < to; i++)
            {
                float distance = SquaredDistanceToSegment(outline[i], a, b);
                if (distance > worstDistance)
                {
                    worstDistance = distance;
                    worst = i;
                }
            }

            if (worst >= 0)
            {
                keep[worst] = true;
                spans.Push((from, worst));
                spans.Push((worst, to));
            }
        }
    }

    private static float SquaredDistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        Vector2 along = b - a;
        float length = along.LengthSquared();
        if (length <= float.Epsilon)
        {
            return Vector2.DistanceSquared(point, a);
        }

        float t = Math.Clamp(Vector2.Dot(point - a, along) / length, 0f, 1f);
        return Vector2.DistanceSquared(point, a + (along * t));
    }
}
