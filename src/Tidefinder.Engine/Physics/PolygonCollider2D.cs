using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Physics;

/// <summary>
/// An area made of closed outlines (paths) in local units around the collider's offset; concave outlines
/// are allowed and are split into convex pieces when the shape is next built. Paths overlap into one area.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private readonly List<IReadOnlyList<Vector2>> paths = [];

    // Set while the paths are exactly a sprite's outlines (read-only views of it), so its shared pieces
    // and this collider's kept fixtures can stand in for a fresh split.
    private Sprite? sourceSprite;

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
                paths.Add(Array.Empty<Vector2>());
            }

            sourceSprite = null;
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
        sourceSprite = null;
        MarkShapeChanged();
    }

    /// <summary>Replaces every path with the sprite's physics outlines, one path per outline, in order.</summary>
    public void SetPathsFromSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (ReferenceEquals(sprite, sourceSprite))
        {
            return;
        }

        // The sprite's outlines are immutable, so its own read-only views serve as the paths: no copy.
        paths.Clear();
        for (int i = 0; i < sprite.PhysicsShapeCount; i++)
        {
            paths.Add(sprite.GetPhysicsShape(i));
        }

        sourceSprite = sprite;
        MarkShapeChanged();
    }

    private protected override object? ShapeSource => sourceSprite;

    private protected override void Reserve(FixtureShelf shelf) => paths.EnsureCapacity(shelf.MostOutlines);

    private protected override int MostShelvedFixtures(FixtureShelf shelf) => shelf.LargestSet;

    private protected override void BuildPieces(List<Vector2[]> output)
    {
        if (sourceSprite is not null)
        {
            output.AddRange(ConvexPieces.Of(sourceSprite));
            return;
        }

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
