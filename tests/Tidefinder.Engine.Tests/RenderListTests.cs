/*
 * Covers the path from quads in a scene to the sorted RenderList, along with the Color arithmetic
 * used for tinting and blending. The sorting test drives a RenderList directly with generated
 * orders, and the scene test lets a harness step fill the list from QuadRenderers. Both read
 * results back through values planted in the items: an insertion index in Size.X, or a distinct
 * red channel per quad. The colour tests need neither a list nor a scene.
 */
using System.Numerics;
using CsCheck;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests;

public sealed class RenderListTests
{
    [Fact]
    public void SortIsStableByOrderAtAnySize()
    {
        // The list starts with room for a few hundred items; sizes past that check it grows intact. The
        // second frame refills the same list after a sort, as the scene does every frame. Lists nearly in
        // order, as a frame's usually are, are sorted another way than lists far out of it.
        Gen.Select(Gen.Int[-3, 3].Array[0, 700], Gen.Int[-3, 3].Array[0, 700], Gen.Bool).Sample((first, second, nearlyInOrder) =>
        {
            // Only the first frame is put nearly in order. The second stays random, so one list
            // can meet both kinds of input in turn.
            if (nearlyInOrder)
            {
                NearlyInOrder(first);
            }

            var list = new RenderList();
            foreach (int[] orders in new[] { first, second })
            {
                list.Clear();
                for (int i = 0; i < orders.Length; i++)
                {
                    // The insertion index travels in Size.X, where a float holds it exactly, so
                    // items with equal orders can still be told apart after the sort.
                    list.Add(Item(orders[i], tag: i));
                }

                list.Sort();

                // LINQ's OrderBy is stable, which makes it the reference: orders [1, 0, 1] must
                // come out as indices [1, 0, 2].
                int[] expected = Enumerable.Range(0, orders.Length).OrderBy(i => orders[i]).ToArray();
                Assert.Equal(orders.Length, list.Count);
                for (int i = 0; i < expected.Length; i++)
                {
                    Assert.Equal(expected[i], (int)list.Items[i].Size.X);
                }
            }
        });
    }

    [Fact]
    public void TheSceneDrawsActiveEnabledQuadsInHierarchyOrderThenBySortOrder()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        SceneObject back = scene.CreateObject("back");
        back.Transform.LocalPosition = new Vector3(2f, 3f, 0f);
        QuadRenderer backQuad = Quad(back, sortOrder: 0, red: 0.1f);
        Quad(scene.CreateObject("child", back), sortOrder: 0, red: 0.2f);
        Quad(scene.CreateObject("front"), sortOrder: -1, red: 0.3f);
        Quad(scene.CreateObject("disabled"), sortOrder: 0, red: 0.4f).Enabled = false;
        SceneObject hidden = scene.CreateObject("hidden");
        Quad(scene.CreateObject("under hidden", hidden), sortOrder: 0, red: 0.5f);
        // The child keeps its own active flag and an enabled renderer; only its inactive parent
        // keeps it out of the list.
        hidden.SetActive(false);
        backQuad.Size = new Vector2(4f, 2f);

        harness.Step();

        // The front quad leads because of its order of -1. The other two tie at 0, so the parent
        // comes before its child.
        Assert.Equal([0.3f, 0.1f, 0.2f], Reds(scene.RenderList));
        RenderItem drawn = scene.RenderList.Items[1];
        Assert.Equal(back.Transform.WorldMatrix, drawn.World);
        Assert.Equal(new Vector2(4f, 2f), drawn.Size);
        Assert.Null(drawn.Sprite);

        // Refilled, not appended to, every frame.
        scene.Destroy(back);
        // Destroying the parent takes its child along, which leaves only the front quad.
        harness.Step();
        Assert.Equal([0.3f], Reds(scene.RenderList));
    }

    /// <summary>
    /// Alpha blends like the other channels: white to transparent at 0.25 gives 0.75 in all four.
    /// Fractions of 2 and -1 stop at the end colours.
    /// </summary>
    public static TheoryData<Color, Color, float, Color> Lerps => new()
    {
        { Color.Black, Color.White, 0.5f, new Color(0.5f, 0.5f, 0.5f, 1f) },
        { Color.White, Color.Transparent, 0.25f, new Color(0.75f, 0.75f, 0.75f, 0.75f) },
        { Color.Black, Color.White, 2f, Color.White },
        { Color.Black, Color.White, -1f, Color.Black },
    };

    [Theory]
    [MemberData(nameof(Lerps))]
    public void ColorsBlendWithTheFractionClamped(Color from, Color to, float t, Color expected) =>
        Assert.Equal(expected, Color.Lerp(from, to, t));

    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(1f, 255)]
    [InlineData(1.7f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void ChannelsBecomeBytesClampedAndRounded(float channel, byte expected)
    {
        // The same value goes through red and alpha, so both are checked: 0.5 × 255 = 127.5 must
        // round up to 128, and NaN must become 0.
        new Color(channel, 0f, 1f, channel).ToBytes(out byte r, out byte g, out byte b, out byte a);

        Assert.Equal((expected, (byte)0, (byte)255, expected), (r, g, b, a));
    }

    [Fact]
    public void TintingMultipliesChannels() =>
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), new Color(1f, 0.5f, 0.2f, 1f) * new Color(0.5f, 0.5f, 0f, 0.5f));

    /// <summary>Sorts the orders, then swaps every seventh one with the next.</summary>
    private static void NearlyInOrder(int[] orders)
    {
        Array.Sort(orders);
        // The bound on i + 1 leaves arrays of zero or one element untouched. Longer ones swap
        // indices 0 and 1, 7 and 8, and so on.
        for (int i = 0; i + 1 < orders.Length; i += 7)
        {
            (orders[i], orders[i + 1]) = (orders[i + 1], orders[i]);
        }
    }

    private static RenderItem Item(int sortOrder, int tag) =>
        new(Matrix3x2.Identity, new Vector2(tag, 0f), Color.White, sortOrder, null);

    private static QuadRenderer Quad(SceneObject obj, int sortOrder, float red)
    {
        QuadRenderer quad = obj.AddComponent<QuadRenderer>();
        quad.SortOrder = sortOrder;
        quad.Color = new Color(red, 0f, 0f, 1f);
        return quad;
    }

    private static float[] Reds(RenderList list)
    {
        var reds = new float[list.Count];
        for (int i = 0; i < reds.Length; i++)
        {
            reds[i] = list.Items[i].Color.R;
        }

        return reds;
    }
}
