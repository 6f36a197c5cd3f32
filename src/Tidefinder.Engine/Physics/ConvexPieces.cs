using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Tidefinder.Engine.Rendering;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tidefinder.Engine.Physics;

/// <summary>
/// Splits an outline into convex pieces the physics library can hold. Handed a concave polygon it would
/// quietly keep only the convex hull (an L would fill its notch), and it holds at most
/// <see cref="Settings.MaxPolygonVertices"/> vertices per polygon.
/// </summary>
internal static class ConvexPieces
{
    private const float MinArea = 1e-6f;

    // A sprite's outlines never change, so every collider showing it shares one split, made at its first use.
    private static readonly ConditionalWeakTable<Sprite, Vector2[][]> SpritePieces = new();

    /// <summary>The pieces of all of <paramref name="sprite"/>'s physics outlines, in outline order; shared, never to be changed.</summary>
    public static Vector2[][] Of(Sprite sprite) => SpritePieces.GetValue(sprite, static s => SplitAll(s));

    /// <summary>Appends the pieces of <paramref name="outline"/> (either winding) to <paramref name="output"/>, counter-clockwise.</summary>
    public static void Split(IReadOnlyList<Vector2> outline, List<Vector2[]> output)
    {
        var vertices = new Vertices(outline.Count);
        for (int i = 0; i < outline.Count; i++)
        {
            AetherVector2 point = new(outline[i].X, outline[i].Y);

            // Repeated points (a closed outline that repeats its start, a doubled trace) give zero-length edges.
            if (vertices.Count > 0 && vertices[^1] == point)
            {
                continue;
            }

            vertices.Add(point);
        }

        if (vertices.Count > 1 && vertices[0] == vertices[^1])
        {
            vertices.RemoveAt(vertices.Count - 1);
        }

        if (vertices.Count < 3 || MathF.Abs(vertices.GetSignedArea()) < MinArea)
        {
            return;
        }

        vertices.ForceCounterClockWise();
        List<Vertices> parts = vertices.Count <= Settings.MaxPolygonVertices && vertices.IsConvex()
            ? [vertices]
            : Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit);

        foreach (Vertices part in parts)
        {
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < MinArea)
            {
                continue;
            }

            // The partition already keeps every piece within the vertex limit.
            part.ForceCounterClockWise();
            output.Add(ToNumerics(part));
        }
    }

    private static Vector2[][] SplitAll(Sprite sprite)
    {
        var output = new List<Vector2[]>();
        for (int i = 0; i < sprite.PhysicsShapeCount; i++)
        {
            Split(sprite.GetPhysicsShape(i), output);
        }

        return [.. output];
    }

    private static Vector2[] ToNumerics(Vertices part)
    {
        var piece = new Vector2[part.Count];
        for (int i = 0; i < part.Count; i++)
        {
            piece[i] = new Vector2(part[i].X, part[i].Y);
        }

        return piece;
    }
}
