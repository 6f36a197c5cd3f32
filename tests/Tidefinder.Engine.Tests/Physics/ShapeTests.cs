/*
 * Checks collider geometry: which points a polygon area covers, which paths it accepts, and where
 * a box's world bounds lie. The coverage tests place an area and small moving probes through
 * PhysicsRig, run one step and read the shared contact log, so a point counts as covered when its
 * probe hears an enter. The bounds test reads its result straight from the collider, with no step
 * run. Ell and Disc also supply outlines to PhysicsAllocationTests.
 */
using System.Numerics;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Physics;

public sealed class ShapeTests
{
    /// <summary>An L, counter-clockwise: arms along both axes, the notch above and right of (1, 1).</summary>
    internal static readonly Vector2[] Ell = [new(0f, 0f), new(3f, 0f), new(3f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)];

    private const float ProbeSize = 0.05f;

    public static TheoryData<string, float, float, bool> Points => new()
    {
        { "ell", 0.5f, 2.5f, true },
        { "ell", 2.5f, 0.5f, true },
        { "ell", 0.5f, 0.5f, true },

        // Inside the L's convex hull but in its notch: a hull in place of the outline would catch these.
        { "ell", 1.8f, 1.8f, false },
        { "ell", 1.3f, 2.4f, false },
        { "ell", 2.5f, 2.5f, false },

        // Sixteen vertices, twice what one library polygon holds: every side of the rim must still count.
        { "disc", 0f, 1.85f, true },
        { "disc", -1.85f, 0f, true },
        { "disc", 0f, -1.85f, true },
        { "disc", 1.3f, -1.3f, true },
        { "disc", 2.1f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void APolygonAreaDetectsPointsInsideItsOutlineAndNoneOutside(string shape, float x, float y, bool inside)
    {
        // Placed away from the origin and offset, and fed from a sprite's outline, as entities are built.
        var rig = new PhysicsRig();
        var position = new Vector2(20f, -7f);
        var offset = new Vector2(0.5f, -0.25f);
        // The disc's flat sides come within 2·cos(π/16), about 1.96, of its centre. A probe
        // reaches 0.025 from its own centre, so one at 1.85 lies wholly inside and one at 2.1
        // wholly outside.
        IReadOnlyList<Vector2> outline = shape == "ell" ? Ell : Disc(16, 2f);
        var sprite = new Sprite(shape, 4f, 4f, new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, [outline]);
        PolygonCollider2D area = rig.Polygon("area", position, trigger: true);
        area.SetPathsFromSprite(sprite);
        area.Offset = offset;
        // Adding the area's position and offset makes each row's x and y outline coordinates:
        // (0.5, 2.5) puts the probe at (21, -4.75).
        rig.Box("probe", position + offset + new Vector2(x, y), new Vector2(ProbeSize, ProbeSize), moving: true);

        rig.Harness.Step();

        Assert.Equal(inside, rig.Count("probe", "enter") == 1);
    }

    [Fact]
    public void AClockwiseOutlineAndOneThatRepeatsItsFirstPointCoverTheSameArea()
    {
        var rig = new PhysicsRig();
        PolygonCollider2D area = rig.Polygon("area", Vector2.Zero, trigger: true);
        area.PathCount = 2;
        area.SetPath(0, [.. Ell.Reverse()]);
        // Six shifted points plus the first again make seven. The shift of 10 keeps the paths
        // apart, so each one is judged by its own arm and notch probes.
        area.SetPath(1, [.. Ell.Select(p => p + new Vector2(10f, 0f)), Ell[0] + new Vector2(10f, 0f)]);
        rig.Box("arm", new Vector2(0.5f, 2.5f), new Vector2(ProbeSize, ProbeSize), moving: true);
        rig.Box("notch", new Vector2(1.8f, 1.8f), new Vector2(ProbeSize, ProbeSize), moving: true);
        rig.Box("arm2", new Vector2(12.5f, 0.5f), new Vector2(ProbeSize, ProbeSize), moving: true);
        rig.Box("notch2", new Vector2(11.8f, 1.8f), new Vector2(ProbeSize, ProbeSize), moving: true);

        rig.Harness.Step();

        Assert.Equal(["1 arm enter area"], rig.Heard("arm"));
        Assert.Equal(["1 arm2 enter area"], rig.Heard("arm2"));
        Assert.Empty(rig.Heard("notch"));
        Assert.Empty(rig.Heard("notch2"));
    }

    [Fact]
    public void AnOutlineOfFewerThanThreePointsIsRefused()
    {
        var rig = new PhysicsRig();
        PolygonCollider2D area = rig.Polygon("area", Vector2.Zero);
        area.PathCount = 1;

        Assert.Throws<ArgumentException>(() => area.SetPath(0, [Vector2.Zero, Vector2.One]));
        // With PathCount at 1 the only valid index is 0, so this call fails on its index even
        // though Ell is a usable outline.
        Assert.Throws<ArgumentOutOfRangeException>(() => area.SetPath(1, Ell));
    }

    /// <summary>
    /// In the last row the quarter turn carries the offset (1, 0) to (0, 1), so the centre is (10,
    /// 1) and the box spans y 0 to 2. In the row with scale 2, offset and size both double: centre
    /// x 12, half width 2, so x runs from 10 to 14.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float> BoundsCases => new()
    {
        // rotation, parent scale, offset x, offset y → expected min x, min y, max x, max y (box 2 × 1 at (10, 0))
        { 0f, 1f, 0f, 0f, 9f, -0.5f, 11f, 0.5f },
        { 90f, 1f, 0f, 0f, 9.5f, -1f, 10.5f, 1f },
        { 0f, 2f, 1f, 0f, 10f, -1f, 14f, 1f },
        { 90f, 1f, 1f, 0f, 9.5f, 0f, 10.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void BoundsFollowTheOffsetRotationAndScaleOfTheObject(
        float rotation, float parentScale, float offsetX, float offsetY, float minX, float minY, float maxX, float maxY)
    {
        var rig = new PhysicsRig();
        SceneObject parent = rig.Scene.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
        BoxCollider2D box = rig.Box("box", Vector2.Zero, new Vector2(2f, 1f));
        box.SceneObject.SetParent(parent);
        // A world position, set after parenting, so the pivot is at x 10 whatever the parent's
        // scale.
        box.Transform.Position = new Vector3(10f, 0f, 0f);
        box.Transform.LocalRotation = rotation;
        box.Offset = new Vector2(offsetX, offsetY);

        Rect bounds = box.Bounds;

        Assert.Equal(minX, bounds.X, 4);
        Assert.Equal(minY, bounds.Y, 4);
        Assert.Equal(maxX, bounds.XMax, 4);
        Assert.Equal(maxY, bounds.YMax, 4);
    }

    /// <summary>
    /// Points run counter-clockwise from (radius, 0), and the first is not repeated at the end;
    /// sixteen sides put them 22.5 degrees apart.
    /// </summary>
    internal static Vector2[] Disc(int sides, float radius)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = 2f * MathF.PI * i / sides;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return points;
    }
}
