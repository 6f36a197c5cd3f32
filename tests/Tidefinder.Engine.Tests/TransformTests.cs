/*
 * Checks that a transform's world values agree with its local placement and the chain of parents
 * above it. Tests build small hierarchies, set placements through Place or the world setters, and
 * read back position, rotation, scale and matrix. Reads of WorldMatrix whose result is discarded
 * are deliberate: they fill cached values before a change, so a stale cache would be caught.
 * Comparisons allow for float rounding through AssertNear and AssertMatrixMatchesPlacement, the
 * latter valid only for chains without skew.
 */
using System.Numerics;
using CsCheck;

namespace Tidefinder.Engine.Tests;

public sealed class TransformTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases do not share this
    /// scene.
    /// </summary>
    private readonly Scene scene = new(new SeededRandom(1));

    // Parent placement, child local placement, then the child's world position and rotation, worked by hand.
    public static TheoryData<float[], float[], float[]> Chains => new()
    {
        { [10, 5, 0, 1, 1], [1, 2, 15], [11, 7, 15] },
        { [10, 0, 90, 1, 1], [1, 0, 10], [10, 1, 100] },
        { [0, 0, 0, 2, 2], [1, 1, 0], [2, 2, 0] },
        { [0, 0, 0, -1, 1], [2, 1, 30], [-2, 1, -30] },
        { [3, 0, 90, -1, 1], [2, 0, 30], [3, -2, 60] },
        { [0, 0, 0, 1, -1], [1, 1, 45], [1, -1, -45] },
    };

    /// <summary>
    /// A child's point is scaled, then rotated, then moved by its parent. With the parent at (3,
    /// 0), turned by 90 and mirrored in X, local (2, 0) becomes (-2, 0), then (0, -2), then (3,
    /// -2). Mirroring one axis reverses the child's turn, hence 90 - 30 = 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chains))]
    public void WorldValuesFollowRotatedAndMirroredParents(float[] parentPlacement, float[] childLocal, float[] expectedWorld)
    {
        SceneObject parent = scene.CreateObject("parent");
        Place(parent.Transform, new Vector2(parentPlacement[0], parentPlacement[1]), parentPlacement[2],
            new Vector2(parentPlacement[3], parentPlacement[4]));
        Transform child = scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(childLocal[0], childLocal[1], 0f);
        child.LocalRotation = childLocal[2];

        AssertNear(new Vector2(expectedWorld[0], expectedWorld[1]), XY(child.Position));
        Assert.Equal(expectedWorld[2], child.Rotation, Tolerance);
        // The child's own origin must map to its world position, which ties TransformPoint to
        // Position.
        AssertNear(XY(child.Position), child.TransformPoint(Vector2.Zero));
        AssertMatrixMatchesPlacement(child);
    }

    [Fact]
    public void WorldSettersAndPointTransformsRoundTripThroughAnyUnskewedChain()
    {
        Gen<float> coordinate = Gen.Float[-50f, 50f];
        // One scale serves both axes and only the signs differ, because unequal scales under
        // rotation would skew the chain. The lower bound of 0.25 keeps the chain invertible, which
        // the world setters and the inverse transform need.
        Gen<(float X, float Y, float Rotation, float Scale, bool FlipX, bool FlipY)> link =
            Gen.Select(coordinate, coordinate, Gen.Float[-360f, 360f], Gen.Float[0.25f, 3f], Gen.Bool, Gen.Bool);
        Gen.Select(link.Array[1, 4], coordinate, coordinate, Gen.Float[-720f, 720f])
            .Sample((chain, x, y, rotation) =>
            {
                // CsCheck runs samples on several threads, so each sample builds its own scene
                // instead of using the shared field.
                var local = new Scene(new SeededRandom(0));
                SceneObject? parent = null;
                foreach ((float lx, float ly, float lr, float ls, bool fx, bool fy) in chain)
                {
                    parent = local.CreateObject("link", parent);
                    Place(parent.Transform, new Vector2(lx, ly), lr, new Vector2(fx ? -ls : ls, fy ? -ls : ls));
                }

                Transform leaf = local.CreateObject("leaf", parent).Transform;
                var target = new Vector3(x, y, 0f);
                leaf.Position = target;
                // Rotation is set after position and must leave it alone; both are read back only
                // once both are set.
                leaf.Rotation = rotation;

                AssertNear(XY(target), XY(leaf.Position), 1e-2f);
                // Compared without wrapping: a rotation of 700 has to read back as 700, not -20.
                Assert.Equal(rotation, leaf.Rotation, 1e-2f);
                AssertMatrixMatchesPlacement(leaf);
                var probe = new Vector2(x * 0.5f, -y);
                AssertNear(probe, leaf.InverseTransformPoint(leaf.TransformPoint(probe)), 1e-2f);
            });
    }

    [Fact]
    public void CachedWorldValuesFollowChangesAboveThem()
    {
        SceneObject grandparent = scene.CreateObject("grandparent");
        SceneObject parent = scene.CreateObject("parent", grandparent);
        SceneObject other = scene.CreateObject("other");
        Transform leaf = scene.CreateObject("leaf", parent).Transform;
        leaf.LocalPosition = new Vector3(1f, 0f, 0f);
        // Fills the cached world values, so the changes above the leaf have something to
        // invalidate.
        _ = leaf.WorldMatrix;

        grandparent.Transform.LocalRotation = 90f;
        // The leaf sits at (1, 0) under its grandparent, and a quarter turn two levels up carries
        // it to (0, 1).
        AssertNear(new Vector2(0f, 1f), XY(leaf.Position));

        other.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        // By default the local placement is kept. The parent drops the grandparent's turn and
        // takes on the new offset, so the leaf moves to (1, 10) with rotation 0.
        parent.SetParent(other);
        AssertNear(new Vector2(1f, 10f), XY(leaf.Position));
        Assert.Equal(0f, leaf.Rotation, Tolerance);
    }

    [Fact]
    public void OwnChangesAfterAMoveAboveStillReachTheWorldValues()
    {
        // The leaf's own placement is kept between moves of its parent; each of its own values must undo that.
        SceneObject parent = scene.CreateObject("parent");
        Transform leaf = scene.CreateObject("leaf", parent).Transform;
        leaf.LocalPosition = new Vector3(1f, 0f, 0f);
        _ = leaf.WorldMatrix;
        parent.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        // This read matters: it recomputes the leaf after its parent moved, the state from which
        // the leaf's own setters are then tested.
        AssertNear(new Vector2(1f, 5f), XY(leaf.Position));

        leaf.LocalRotation = 90f;
        // TransformNormal ignores translation, so the result shows only where the X axis points
        // and how long it is.
        AssertNear(new Vector2(0f, 1f), Vector2.TransformNormal(Vector2.UnitX, leaf.WorldMatrix));
        leaf.LocalScale = new Vector3(2f, 2f, 1f);
        AssertNear(new Vector2(0f, 2f), Vector2.TransformNormal(Vector2.UnitX, leaf.WorldMatrix));
        leaf.LocalPosition = new Vector3(3f, 0f, 0f);
        // The leaf's own rotation and scale do not affect its position, so only the parent's
        // offset of 5 is added.
        AssertNear(new Vector2(3f, 5f), XY(leaf.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsEitherTheWorldOrTheLocalPlacement(bool keepWorldPosition)
    {
        SceneObject newParent = scene.CreateObject("parent");
        // A turned, mirrored and doubled parent makes the two modes give clearly different
        // results.
        Place(newParent.Transform, new Vector2(1f, 1f), 90f, new Vector2(-2f, 2f));
        Transform moved = scene.CreateObject("moved").Transform;
        Place(moved, new Vector2(5f, 5f), 30f, new Vector2(2f, 2f));
        Vector3 worldBefore = moved.Position;
        Vector3 localBefore = moved.LocalPosition;

        moved.SceneObject.SetParent(newParent, keepWorldPosition);

        Assert.Same(newParent, moved.SceneObject.Parent);
        if (keepWorldPosition)
        {
            AssertNear(XY(worldBefore), XY(moved.Position));
            Assert.Equal(30f, moved.Rotation, Tolerance);
            AssertNear(new Vector2(2f, 2f), XY(moved.LossyScale));
            AssertMatrixMatchesPlacement(moved);
        }
        else
        {
            // Exact equality, as keeping the local placement should involve no arithmetic.
            Assert.Equal(localBefore, moved.LocalPosition);
            Assert.Equal(30f, moved.LocalRotation);
            // Local (5, 5) is scaled to (-10, 10), turned by 90 to (-10, -10) and then moved by
            // (1, 1).
            AssertNear(new Vector2(1f, 1f) + new Vector2(-10f, -10f), XY(moved.Position));
        }
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        SceneObject root = scene.CreateObject("root");
        SceneObject child = scene.CreateObject("child", root);

        Assert.Throws<ArgumentException>(() => root.SetParent(child));
        Assert.Throws<ArgumentException>(() => root.SetParent(root));
        // The rejected calls must also leave the hierarchy as it was.
        Assert.Same(root, child.Parent);
    }

    /// <summary>
    /// Sets local values, which are also the world values while the object has no parent.
    /// </summary>
    private static void Place(Transform transform, Vector2 position, float rotation, Vector2 scale)
    {
        transform.LocalPosition = new Vector3(position, 0f);
        transform.LocalRotation = rotation;
        transform.LocalScale = new Vector3(scale, 1f);
    }

    /// <summary>World matrix = scale(lossy) · rotate(Rotation) · translate(Position), which holds without skew.</summary>
    private static void AssertMatrixMatchesPlacement(Transform transform)
    {
        Vector3 scale = transform.LossyScale;
        // Matrix3x2 works on row vectors, so the leftmost factor applies first. Rotation is kept
        // in degrees and has to be converted to radians.
        Matrix3x2 rebuilt =
            Matrix3x2.CreateScale(scale.X, scale.Y) *
            Matrix3x2.CreateRotation(transform.Rotation * MathF.PI / 180f) *
            Matrix3x2.CreateTranslation(XY(transform.Position));
        Matrix3x2 actual = transform.WorldMatrix;
        // Rounding error grows with the size of the entries, so the tolerance grows with the
        // scale: a scale of 81 allows 0.081. It never falls below the base value.
        float scaleOfChain = MathF.Max(1f, MathF.Abs(scale.X));
        Assert.Equal(rebuilt.M11, actual.M11, Tolerance * scaleOfChain);
        Assert.Equal(rebuilt.M12, actual.M12, Tolerance * scaleOfChain);
        Assert.Equal(rebuilt.M21, actual.M21, Tolerance * scaleOfChain);
        Assert.Equal(rebuilt.M22, actual.M22, Tolerance * scaleOfChain);
    }

    /// <summary>
    /// The allowed distance is relative to the expected vector's length, with a floor of 1 so that
    /// values near zero keep a usable margin. An expected (30, 40) has length 50 and allows 0.05 by
    /// default.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = Tolerance)
    {
        Assert.True(
            Vector2.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()),
            $"Expected {expected}, got {actual}");
    }

    private static Vector2 XY(Vector3 value) => new(value.X, value.Y);
}
