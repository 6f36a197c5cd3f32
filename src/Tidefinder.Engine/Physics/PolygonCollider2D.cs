using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Physics;

/// <summary>
/// An area made of closed outlines (paths) in local units around the collider's offset; concave outlines
/// are allowed and are split into convex pieces when the shape is next built. Paths overlap into one area.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private readonly List<Vector2[]> paths = [];

    /// <summary>Growing it adds empty paths (which cover nothing) until they are set; shrinking drops the last ones.</summary>
    public int PathCount
    {
        get => paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == paths.Count)
            {
                return;
            }

            if (value < paths.Count)
            {
                paths.RemoveRange(value, paths.Count - value);
            }

            while (paths.Count < value)
            {
                paths.Add([]);
            }

            MarkShapeChanged();
        }
    }

    public IReadOnlyList<Vector2> GetPath(int index)
    {
        CheckIndex(index);
        return paths[index];
    }

    /// <summary>Copies <paramref name="points"/>, an outline of at least three points or none at all.</summary>
    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        CheckIndex(index);
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count is > 0 and < 3)
        {
            throw new ArgumentException($"An outline needs at least three points; this one has {points.Count}.", nameof(points));
        }

        var copy = new Vector2[points.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = points[i];
        }

        paths[index] = copy;
        MarkShapeChanged();
    }

    /// <summary>Replaces every path with the sprite's physics outlines, one path per outline, in order.</summary>
    public void SetPathsFromSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        paths.Clear();
        for (int i = 0; i < sprite.PhysicsShapeCount; i++)
        {
            IReadOnlyList<Vector2> shape = sprite.GetPhysicsShape(i);
            var copy = new Vector2[shape.Count];
            for (int p = 0; p < copy.Length; p++)
            {
                copy[p] = shape[p];
            }

            paths.Add(copy);
        }

        MarkShapeChanged();
    }

    private protected override void BuildPieces(List<Vector2[]> output)
    {
        for (int i = 0; i < paths.Count; i++)
        {
            ConvexPieces.Split(paths[i], output);
        }
    }

    private void CheckIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, paths.Count);
    }
}
