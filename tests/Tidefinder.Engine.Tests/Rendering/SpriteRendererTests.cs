/*
 * Checks what sprite renderers put into the scene's render list. Each test builds a SceneHarness,
 * attaches renderers through the Renderer helper, steps the harness so that components update and
 * the list is filled, and then reads the items. The cases cover filtering and order, the placement
 * of a sprite about its pivot, parent transforms, per-renderer materials and allocation. The list
 * has to be read after the step, because it reflects the state of that frame.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Rendering;

public sealed class SpriteRendererTests
{
    /// <summary>
    /// Largest distance AssertNear accepts. Floats around 20, where the placement cases sit, are
    /// about 2e-6 apart, so this leaves room for a few rounding steps.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Given no pivot, this sprite is expected to sit with its centre on the object's origin, as
    /// the first row of Placements shows.
    /// </summary>
    private static readonly Sprite Centred = new("centred", 2f, 1f);

    /// <summary>
    /// The pivot is a fraction of the size measured from the bottom-left corner, so with (0, 0) the
    /// centre of this 2 by 1 picture lies at (1, 0.5) from the origin.
    /// </summary>
    private static readonly Sprite BottomLeft = new("bottom-left", 2f, 1f, Vector2.Zero, Sprite.DefaultPixelsPerUnit, []);

    /// <summary>
    /// Pivot (0.5, 0) puts the centre straight above the origin, at (0, 0.5).
    /// </summary>
    private static readonly Sprite BottomMiddle = new("bottom-middle", 2f, 1f, new Vector2(0.5f, 0f), Sprite.DefaultPixelsPerUnit, []);

    [Fact]
    public void OnlyEnabledRenderersWithASpriteOnActiveObjectsDrawInSortOrderWithTheirColour()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        // Objects are created out of sort order, so the expected order -2, 0, 5 can't come from
        // creation order.
        Renderer(scene.CreateObject("front"), Centred, sortOrder: 5, new Color(1f, 0f, 0f, 0.25f));
        Renderer(scene.CreateObject("back"), BottomLeft, sortOrder: -2, Color.White);
        // An alpha of 0 doesn't take a renderer out of the list; this one is still expected among
        // the three items.
        Renderer(scene.CreateObject("middle"), BottomMiddle, sortOrder: 0, new Color(0f, 1f, 0f, 0f));
        Renderer(scene.CreateObject("switched off"), Centred, sortOrder: 0, Color.White).Enabled = false;
        Renderer(scene.CreateObject("no picture"), null, sortOrder: 0, Color.White);
        SceneObject hidden = scene.CreateObject("hidden");
        // The renderer and its own object stay enabled; only the parent is switched off, which
        // must hide the child too.
        Renderer(scene.CreateObject("under hidden", hidden), Centred, sortOrder: 0, Color.White);
        hidden.SetActive(false);

        harness.Step();

        ReadOnlySpan<RenderItem> items = scene.RenderList.Items;
        Assert.Equal(3, items.Length);
        Assert.Equal(
            [(BottomLeft, -2, Color.White), (BottomMiddle, 0, new Color(0f, 1f, 0f, 0f)), (Centred, 5, new Color(1f, 0f, 0f, 0.25f))],
            [(items[0].Sprite, items[0].SortOrder, items[0].Color), (items[1].Sprite, items[1].SortOrder, items[1].Color), (items[2].Sprite, items[2].SortOrder, items[2].Color)]);
        Assert.All(items.ToArray(), item => Assert.Equal(RenderSpace.World, item.Space));
    }

    /// <summary>
    /// Scale and draw size act differently. A scale of (2, 3) moves the bottom-left sprite's centre
    /// from (1, 0.5) to (2, 1.5) but leaves the item's size at (2, 1), because the world matrix
    /// carries the scale. A draw size of (4, 2) replaces the item's size, and the centre becomes
    /// half of it, (2, 1). A flip mirrors the centre about the pivot and swaps the matching pair of
    /// uv values.
    /// </summary>
    public static TheoryData<string, Vector2, bool, bool, Vector2?, Vector2, Vector2, float[]> Placements => new()
    {
        // sprite, object scale, flipX, flipY, draw size, expected centre from the origin, size, uv corners (u0, v0, u1, v1)
        { "centred", Vector2.One, false, false, null, Vector2.Zero, new Vector2(2f, 1f), [0f, 0f, 1f, 1f] },
        { "bottom-left", Vector2.One, false, false, null, new Vector2(1f, 0.5f), new Vector2(2f, 1f), [0f, 0f, 1f, 1f] },
        { "bottom-left", new Vector2(-1f, 1f), false, false, null, new Vector2(-1f, 0.5f), new Vector2(2f, 1f), [0f, 0f, 1f, 1f] },
        { "bottom-left", new Vector2(2f, 3f), false, false, null, new Vector2(2f, 1.5f), new Vector2(2f, 1f), [0f, 0f, 1f, 1f] },
        { "bottom-left", Vector2.One, true, false, null, new Vector2(-1f, 0.5f), new Vector2(2f, 1f), [1f, 0f, 0f, 1f] },
        { "bottom-middle", Vector2.One, false, true, null, new Vector2(0f, -0.5f), new Vector2(2f, 1f), [0f, 1f, 1f, 0f] },
        { "bottom-left", Vector2.One, false, false, new Vector2(4f, 2f), new Vector2(2f, 1f), new Vector2(4f, 2f), [0f, 0f, 1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheSpriteTurnsAboutItsPivotWhereverTheObjectPutsIt(
        string spriteName, Vector2 scale, bool flipX, bool flipY, Vector2? drawSize, Vector2 centre, Vector2 size, float[] uv)
    {
        var harness = new SceneHarness();
        SceneObject obj = harness.Scene.CreateObject("sprite");
        // An origin away from zero shows that the pivot offset is added to the object's position
        // and doesn't replace it.
        var origin = new Vector3(10f, 20f, 0f);
        obj.Transform.LocalPosition = origin;
        obj.Transform.LocalScale = new Vector3(scale, 1f);
        SpriteRenderer renderer = Renderer(obj, SpriteNamed(spriteName), sortOrder: 0, Color.White);
        renderer.FlipX = flipX;
        renderer.FlipY = flipY;
        if (drawSize is { } forced)
        {
            renderer.SetDrawSize(forced);
        }

        harness.Step();

        RenderItem item = Assert.Single(harness.Scene.RenderList.Items.ToArray());
        // The item's translation is the centre of the picture, not the object's origin, so the
        // pivot offset is already part of it.
        AssertNear(new Vector2(origin.X, origin.Y) + centre, item.World.Translation);
        Assert.Equal(size, item.Size);
        Assert.Equal(uv, new[] { item.Uv.U0, item.Uv.V0, item.Uv.U1, item.Uv.V1 });

        // The object's own axes pass through untouched, a mirroring scale included.
        Matrix3x2 world = obj.Transform.WorldMatrix;
        // Flips must leave these four values alone, since they show up in the uv corners and the
        // centre; only the object's transform shapes the axes.
        Assert.Equal((world.M11, world.M12, world.M21, world.M22), (item.World.M11, item.World.M12, item.World.M21, item.World.M22));
    }

    [Fact]
    public void AChildOfAMovedTurnedAndMirroredParentLandsWhereTheHierarchyPutsIt()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        SceneObject parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(3f, 1f, 0f);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        SceneObject child = scene.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        SpriteRenderer renderer = Renderer(child, BottomLeft, sortOrder: 0, Color.White);

        harness.Step();

        // Worked by hand: the picture's centre sits at (2, 0.5) in the parent, mirrored to (-2, 0.5),
        // turned a quarter to (-0.5, -2) and moved to (2.5, -1); its width now runs down the screen.
        RenderItem item = Assert.Single(scene.RenderList.Items.ToArray());
        AssertNear(new Vector2(2.5f, -1f), item.World.Translation);
        // The matrix rows are the images of the child's axes. The x axis (1, 0) is mirrored to
        // (-1, 0) and turned to (0, -1); the y axis (0, 1) is untouched by the mirror and turns to
        // (-1, 0).
        AssertNear(new Vector2(0f, -1f), new Vector2(item.World.M11, item.World.M12));
        AssertNear(new Vector2(-1f, 0f), new Vector2(item.World.M21, item.World.M22));
        Assert.True(item.World.GetDeterminant() < 0f, "a mirrored parent draws its child mirrored");

        // Two units of height down the screen by one of width across it.
        Rect bounds = renderer.Bounds;
        AssertNear(new Vector2(2f, -2f), bounds.Min);
        AssertNear(new Vector2(3f, 0f), bounds.Max);
    }

    [Fact]
    public void TheItemCarriesTheRenderersOwnMaterialWithTheValueSetThisFrame()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        SceneObject first = scene.CreateObject("first");
        SpriteRenderer animated = Renderer(first, Centred, sortOrder: 0, Color.White);
        animated.Material = new Material("distort");
        first.AddComponent<OffsetAnimator>();
        SpriteRenderer other = Renderer(scene.CreateObject("second"), Centred, sortOrder: 1, Color.White);
        // It has the same name as the first material but is a separate object, so a value written
        // to one must not appear in the other.
        other.Material = new Material("distort");
        other.Material.SetFloat("_Offset", -1f);
        Renderer(scene.CreateObject("plain"), Centred, sortOrder: 2, Color.White);

        harness.Step(3);

        ReadOnlySpan<RenderItem> items = scene.RenderList.Items;
        Assert.Same(animated.Material, items[0].Material);
        // The animator writes the frame count in each update, so after three steps the value is 3.
        // A 2 here would mean the item was drawn with the previous frame's value.
        Assert.Equal(3f, items[0].Material!.GetFloat("_Offset"));
        Assert.Equal(-1f, items[1].Material!.GetFloat("_Offset"));
        Assert.Null(items[2].Material);
    }

    [Fact]
    public void DrawingWarmSpritesAllocatesNothing()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        for (int i = 0; i < 50; i++)
        {
            SceneObject obj = scene.CreateObject("sprite");
            obj.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            // Five sort orders across 50 sprites leave ten sprites on each, so the measured frames
            // also sort ties.
            SpriteRenderer renderer = Renderer(obj, i % 2 == 0 ? BottomLeft : Centred, sortOrder: i % 5, Color.White);
            renderer.FlipX = i % 3 == 0;
            renderer.Material = new Material("wave");
            obj.AddComponent<OffsetAnimator>();
        }

        // These frames let buffers grow and first-run work finish, so that the counter read next
        // covers only steady frames.
        harness.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        harness.Step(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Checked after the measurement, to show that the frames without allocation really drew
        // all 50 sprites.
        Assert.Equal(50, scene.RenderList.Count);
    }

    /// <summary>
    /// Turns the name in a Placements row into the shared sprite. A new sprite used there needs an
    /// arm here, or its row throws.
    /// </summary>
    private static Sprite SpriteNamed(string name) => name switch
    {
        "centred" => Centred,
        "bottom-left" => BottomLeft,
        "bottom-middle" => BottomMiddle,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such test sprite"),
    };

    /// <summary>
    /// Adds a renderer to the object and returns it, so a caller can go on to disable it, flip it
    /// or give it a material. A null sprite is allowed and stands for a renderer with nothing to
    /// draw.
    /// </summary>
    private static SpriteRenderer Renderer(SceneObject obj, Sprite? sprite, int sortOrder, Color color)
    {
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortOrder = sortOrder;
        renderer.Color = color;
        return renderer;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) => VectorAssert.Near(expected, actual, Tolerance);

    /// <summary>Writes the frame number into its renderer's material every update, as a shader animation would.</summary>
    private sealed class OffsetAnimator : Component
    {
        protected override void Update() =>
            GetComponent<SpriteRenderer>()!.Material!.SetFloat("_Offset", Time.FrameCount);
    }
}
