using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Tidefinder.Engine.Rendering;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tidefinder.Engine.Physics;

/// <summary>
/// Detached fixture sets of one world, waiting for a collider to show their picture at their scale again.
/// Pooled entities trade a handful of pictures back and forth; building new shapes, fixtures and arrays
/// each time would make every rebuild of a pooled set allocate, so a set taken off one body is shelved here and
/// handed to whichever body shows the same picture next.
/// </summary>
internal sealed class FixtureShelf
{
    // Below this a piece (after scaling) is a sliver the solver cannot hold; it is left out.
    private const float MinPieceArea = 1e-6f;

    private readonly Dictionary<(object Source, Vector2 Scale), Stack<Fixture[]>> shelves = [];
    private readonly World world;

    // The stocked set with the most fixtures and the picture with the most outlines: the most any
    // collider showing a stocked picture will hold, so prepared colliders make room for that much.
    private (object Source, Vector2 Scale) largestKey;
    private int _largestSet;

    // Off but for a moment: fixtures are made on it only to be taken off again, and never meet anything on it.
    private Body? workbench;

    public FixtureShelf(World world) => this.world = world;

    /// <summary>The most outlines of any picture stocked so far.</summary>
    public int MostOutlines { get; private set; }

    /// <summary>The most convex pieces of any stocked source, so a collider's piece list can be sized ahead of play.</summary>
    public int MostPieces { get; private set; }

    /// <summary>The most fixtures of any stocked set: the most a collider showing a stocked picture puts in the broad phase.</summary>
    public int LargestSet => _largestSet;

    /// <summary>Adds <paramref name="pieces"/>, scaled, to <paramref name="target"/> as new fixtures.</summary>
    public static void CreateFixtures(Body target, IReadOnlyList<Vector2[]> pieces, Vector2 scale)
    {
        for (int p = 0; p < pieces.Count; p++)
        {
            var vertices = new Vertices(pieces[p].Length);
            foreach (Vector2 v in pieces[p])
            {
                vertices.Add(new AetherVector2(v.X * scale.X, v.Y * scale.Y));
            }

            if (MathF.Abs(vertices.GetSignedArea()) < MinPieceArea)
            {
                continue;
            }

            // A mirrored object turns the outline clockwise, which the library would read inside out.
            vertices.ForceCounterClockWise();
            target.CreatePolygon(vertices, 1f);
        }
    }

    /// <summary>A shelved set for <paramref name="source"/> at <paramref name="scale"/>, or null when none is free.</summary>
    public Fixture[]? Take(object source, Vector2 scale) =>
        shelves.TryGetValue((source, scale), out Stack<Fixture[]>? stack) && stack.TryPop(out Fixture[]? fixtures) ? fixtures : null;

    /// <summary>Shelves a set already taken off its body.</summary>
    public void Put(object source, Vector2 scale, Fixture[] fixtures)
    {
        if (!shelves.TryGetValue((source, scale), out Stack<Fixture[]>? stack))
        {
            stack = new Stack<Fixture[]>();
            shelves.Add((source, scale), stack);
        }

        stack.Push(fixtures);
    }

    /// <summary>Builds sets until <paramref name="count"/> are free for <paramref name="source"/> at <paramref name="scale"/>.</summary>
    public void Stock(object source, IReadOnlyList<Vector2[]> pieces, Vector2 scale, int count)
    {
        int free = shelves.TryGetValue((source, scale), out Stack<Fixture[]>? stack) ? stack.Count : 0;
        if (free >= count)
        {
            return;
        }

        if (workbench is null)
        {
            workbench = world.CreateBody();
            workbench.Enabled = false;
        }

        for (int i = free; i < count; i++)
        {
            CreateFixtures(workbench, pieces, scale);

            // A fixture makes its broad-phase records the first time its body is on; made here, not in play.
            workbench.Enabled = true;
            workbench.Enabled = false;
            Put(source, scale, Detach(workbench));
        }

        shelves[(source, scale)].EnsureCapacity(count);
        MostPieces = Math.Max(MostPieces, pieces.Count);
        if (source is Sprite sprite)
        {
            MostOutlines = Math.Max(MostOutlines, sprite.PhysicsShapeCount);
        }

        int size = shelves[(source, scale)].Peek().Length;
        if (size > _largestSet)
        {
            _largestSet = size;
            largestKey = (source, scale);
        }
    }

    /// <summary>
    /// Grows <paramref name="body"/>'s fixture list, while it is switched off, to hold the largest stocked
    /// set, by adding a shelved set and taking it off again; the library gives no other way to size it.
    /// </summary>
    public void MakeRoom(Body body)
    {
        if (body.FixtureList.Count >= _largestSet || !shelves.TryGetValue(largestKey, out Stack<Fixture[]>? stack) || !stack.TryPop(out Fixture[]? set))
        {
            return;
        }

        for (int i = 0; i < set.Length; i++)
        {
            body.Add(set[i]);
        }

        for (int i = set.Length - 1; i >= 0; i--)
        {
            body.Remove(set[i]);
        }

        stack.Push(set);
    }

    /// <summary>Takes every fixture off <paramref name="body"/>, last first, and returns them in their original order.</summary>
    public static Fixture[] Detach(Body body)
    {
        Fixture[] fixtures = body.FixtureList.Count == 0 ? [] : new Fixture[body.FixtureList.Count];
        for (int i = fixtures.Length - 1; i >= 0; i--)
        {
            fixtures[i] = body.FixtureList[i];
            body.Remove(fixtures[i]);
        }

        return fixtures;
    }
}
