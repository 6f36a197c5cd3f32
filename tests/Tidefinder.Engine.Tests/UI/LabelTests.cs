/*
 * Checks labels from their properties through to the render items, the material values and the
 * number of layouts they cause. Most tests build a LabelScene, add a label, step a frame and
 * compare the items with positions worked out by hand from the test faces. LayoutCount is the
 * measure of what forces a new layout and what merely changes how the existing one is drawn.
 * Numbers set through SetNumber are checked for culture, for refused formats and for running
 * without allocation. Apply and Counter supply the single changes and the per-frame changes these
 * tests need.
 */
using System.Globalization;
using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.Tests.Text;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;
using static Tidefinder.Engine.Tests.Text.TestFaces;

namespace Tidefinder.Engine.Tests.UI;

/// <summary>
/// What a label hands the backend, against <see cref="TestFaces"/> at size 10. A glyph quad is 8 × 12,
/// from 1 left of its pen and 9 above the baseline (8 below the line's top), so its centre is 3 right of
/// the pen and level with the middle of its 10-tall line. Expected centres are those, measured from the
/// box's centre on the object's origin, with y up in the world.
/// </summary>
public sealed class LabelTests
{
    /// <summary>
    /// Takes up float rounding from matrix and alignment arithmetic. Where a test uses Assert.Equal
    /// on positions instead, its inputs are whole numbers and the result must be exact.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Away from zero and different on each axis, so a dropped or swapped coordinate shows up.
    /// </summary>
    private static readonly Vector3 Origin = new(10f, 20f, 0f);

    // "ab" (12 × 10) in a 100 × 40 box on an object at (10, 20): the first glyph's centre.
    public static TheoryData<TextAlign, TextVerticalAlign, RenderSpace, Vector2> Alignments => new()
    {
        { TextAlign.Left, TextVerticalAlign.Top, RenderSpace.World, new Vector2(10f - 47f, 20f + 15f) },
        { TextAlign.Center, TextVerticalAlign.Middle, RenderSpace.World, new Vector2(10f - 3f, 20f) },
        { TextAlign.Right, TextVerticalAlign.Bottom, RenderSpace.World, new Vector2(10f + 41f, 20f - 15f) },
        { TextAlign.Center, TextVerticalAlign.Top, RenderSpace.World, new Vector2(10f - 3f, 20f + 15f) },
        { TextAlign.Center, TextVerticalAlign.Top, RenderSpace.Screen, new Vector2(10f - 3f, 20f - 15f) },
        { TextAlign.Left, TextVerticalAlign.Bottom, RenderSpace.Screen, new Vector2(10f - 47f, 20f + 15f) },
    };

    // Range, outline width, outline alpha, shadow offset, shadow alpha → _Outline, _Shadow, _ShadowAlpha.
    public static TheoryData<float, float, float, float, float, float, float, float> Materials => new()
    {
        { 16f, Label.DefaultOutlineWidth, 1f, Label.DefaultShadowOffset, Label.DefaultShadowAlpha, Label.DefaultOutlineWidth, Label.DefaultShadowOffset, Label.DefaultShadowAlpha },
        { 16f, 12f, 1f, 2f, 0.5f, 16f / 2f - Label.RimMargin, 2f, 0.5f },
        { 16f, 5f, 1f, 6f, 0.5f, 5f, 3f, 0.5f },
        { 16f, -2f, 1f, -1f, 0.5f, 0f, 0f, 0.5f },
        { 16f, 3f, 0f, 2f, 0.5f, 0f, 2f, 0.5f },
        { 16f, 3f, 1f, 2f, 0f, 3f, 0f, 0f },
        { 16f, 3f, 1f, 2f, 4f, 3f, 2f, 1f },
        { 0f, 12f, 1f, 6f, 0.5f, 12f, 6f, 0.5f },
    };

    /// <summary>
    /// Name of a change understood by Apply → whether it must cause a second layout. Colour, alpha,
    /// rim, shadow, order, space and position affect drawing alone; setting a value equal to the
    /// current one must cost nothing either.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "same text", false },
        { "other text", true },
        { "same number", false },
        { "other number", true },
        { "same font size", false },
        { "font size", true },
        { "bold", true },
        { "align", true },
        { "vertical align", true },
        { "box", true },
        { "word wrap", true },
        { "three changes", true },
        { "colour", false },
        { "alpha", false },
        { "outline", false },
        { "shadow", false },
        { "sort order", false },
        { "space", false },
        { "move", false },
        { "sprite set", true },
        { "text system", true },
    };

    /// <summary>
    /// Value, format, culture → the label's text. A format may be null (grouped digits, no
    /// decimals), a plain numeric format such as "000", or a composite one with {0}, where doubled
    /// braces stand for literal ones.
    /// </summary>
    public static TheoryData<int, string?, string, string> Numbers => new()
    {
        { 1234567, null, "de-DE", "1.234.567" },
        { 1234567, null, "en-US", "1,234,567" },
        { -3, "N0", "en-US", "-3" },
        { 7, "000", "", "007" },
        { 42, "{0:N0}s", "", "42s" },
        { 1500, "<sprite=\"coin\" index=0>{0:n0}", "en-US", "<sprite=\"coin\" index=0>1,500" },
        { 5, "{{{0}}}", "", "{5}" },
    };

    [Fact]
    public void EachGlyphIsOneItemInTextOrderCutFromTheAtlasWithTheLabelsMaterial()
    {
        var world = new LabelScene();
        Label label = world.Add("abc", position: Origin);
        label.SortOrder = 7;
        label.Color = new Color(1f, 0.8f, 0.1f, 1f);
        Label other = world.Add("x");

        world.Harness.Step();

        RenderItem[] items = world.Items.ToArray();
        Assert.Equal(4, items.Length);
        // Both labels share the render list, so this label's glyphs are picked out by its
        // material.
        RenderItem[] mine = items.Where(item => item.Material == label.Material).ToArray();
        // The test faces put the character code in the U coordinate as thousandths: "a" is 97, so
        // its quad starts at U 0.097. Reading it back proves which glyph was cut and in what
        // order.
        Assert.Equal(["a", "b", "c"], mine.Select(item => ((char)MathF.Round(item.Uv.U0 * 1000f)).ToString()));
        Assert.All(mine, item =>
        {
            Assert.Same(world.Glyphs, item.Sprite);
            Assert.Equal(new Vector2(BoxWidth, BoxHeight), item.Size);
            Assert.Equal(new Color(1f, 0.8f, 0.1f, 1f), item.Color);
            Assert.Equal(7, item.SortOrder);
            Assert.Equal(RenderSpace.World, item.Space);
        });

        // "abc" is 18 wide: pens at 0, 6, 12, glyph centres 3 further on, the box's centre on the origin.
        Assert.Equal([new Vector2(4f, 20f), new Vector2(10f, 20f), new Vector2(16f, 20f)], mine.Select(item => item.World.Translation));
        // Each of the two labels has its own material, so styling one cannot restyle the other.
        Assert.NotSame(label.Material, other.Material);
        Assert.Equal(new Vector2(18f, 10f), label.PreferredSize);
    }

    /// <summary>
    /// The box spans x -40 to 60 and y 0 to 40. Aligned left, the first centre is -40 + 3 = -37;
    /// centred, the 12-wide text starts at 4 and gives 7; aligned right, it starts at 48 and gives
    /// 51. The line's middle is 5 inside the top or bottom edge, so 35 or 5 in the world, and the
    /// two swap in screen space, where y runs down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Alignments))]
    public void AlignsTheTextInItsBoxAroundTheObjectsOrigin(TextAlign align, TextVerticalAlign verticalAlign, RenderSpace space, Vector2 firstCentre)
    {
        var world = new LabelScene();
        Label label = world.Add("ab", position: Origin);
        label.Size = new Vector2(100f, 40f);
        label.Align = align;
        label.VerticalAlign = verticalAlign;
        label.Space = space;

        world.Harness.Step();

        Vector2[] centres = world.Centres();
        Assert.Equal(2, centres.Length);
        AssertNear(firstCentre, centres[0]);
        AssertNear(firstCentre + new Vector2(Advance, 0f), centres[1]);
        Assert.All(world.Items.ToArray(), item => Assert.Equal(space, item.Space));
    }

    [Fact]
    public void TheInlineCoinIsDrawnWithTheCoinSpriteAsTallAsTheLine()
    {
        var world = new LabelScene();
        Label label = world.Add("<sprite=\"coin\" index=0>12<sprite=coin index=1>");

        world.Harness.Step();

        // Coin 10 × 10, digits 12, wide coin 20 × 10: 42 across, one line 10 tall, centred on the origin.
        RenderItem[] items = world.Items.ToArray();
        Assert.Equal(4, items.Length);
        Assert.Equal(new Vector2(42f, 10f), label.PreferredSize);
        // A sprite is scaled to the line's height with its aspect kept, so 0.4 × 0.4 becomes 10 ×
        // 10 and 0.8 × 0.4 becomes 20 × 10. It carries no material, because the text shader is
        // meant for glyphs.
        Assert.Equal((world.Coin, (Material?)null, new Vector2(10f, 10f)), (items[0].Sprite, items[0].Material, items[0].Size));
        Assert.Equal((world.WideCoin, (Material?)null, new Vector2(20f, 10f)), (items[3].Sprite, items[3].Material, items[3].Size));
        Assert.Equal(Color.White, items[0].Color);
        // Pens start at 0 for the coin, 10 and 16 for the digits and 22 for the wide coin. Sprites
        // are centred on their own width, at 5 and 32, and half the total, 21, is taken off to
        // centre the line.
        AssertNear(new Vector2(5f - 21f, 0f), items[0].World.Translation);
        AssertNear(new Vector2(32f - 21f, 0f), items[3].World.Translation);
        AssertNear(new Vector2(10f + 3f - 21f, 0f), items[1].World.Translation);
        Assert.Same(world.Glyphs, items[1].Sprite);
        Assert.Empty(world.Log.Lines);
    }

    [Fact]
    public void ASpriteTagNoSetAnswersIsLeftOutAndReportedOnce()
    {
        var world = new LabelScene();
        Label label = world.Add("<sprite=gem>5");

        world.Harness.Step();
        // A new text with the same missing sprite forces another layout, which must not write a
        // second warning. The one line kept quotes the first text.
        label.Text = "<sprite=gem>6";
        world.Harness.Step();

        RenderItem item = Assert.Single(world.Items.ToArray());
        Assert.Same(world.Glyphs, item.Sprite);
        string line = Assert.Single(world.Log.Lines);
        Assert.StartsWith("Warning:", line, StringComparison.Ordinal);
        Assert.Contains("<sprite=gem>5", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Rim and shadow share half the distance range, here 8. A rim of 12 is cut to 8 less the
    /// margin; a rim of 5 leaves 3, so a shadow of 6 becomes 3. Negative sizes become 0, an
    /// invisible rim or shadow gets size 0, and shadow alpha stops at 1. With a range of 0 there is
    /// nothing to share out and the sizes pass through uncut.
    /// </summary>
    [Theory]
    [MemberData(nameof(Materials))]
    public void TheMaterialCarriesWhatTheTextShaderReads(
        float range, float outlineWidth, float outlineAlpha, float shadowOffset, float shadowAlpha, float outline, float shadow, float drawnShadowAlpha)
    {
        var world = new LabelScene(range);
        Label label = world.Add("a");
        var rim = new Color(0.2f, 0.4f, 0.6f, outlineAlpha);
        label.Outline = new LabelOutline(outlineWidth, rim);
        label.Shadow = new LabelShadow(shadowOffset, shadowAlpha);

        world.Harness.Step();

        Material material = label.Material;
        Assert.Equal(TextSystem.ShaderName, material.Shader);
        Assert.Same(material, Assert.Single(world.Items.ToArray()).Material);
        Assert.Equal(
            (range, outline, 0.2f, 0.4f, 0.6f, shadow, drawnShadowAlpha),
            (material.GetFloat("_Range"), material.GetFloat("_Outline"), material.GetFloat("_OutlineR"), material.GetFloat("_OutlineG"),
                material.GetFloat("_OutlineB"), material.GetFloat("_Shadow"), material.GetFloat("_ShadowAlpha")));
    }

    [Fact]
    public void ByDefaultALabelIsOutlinedInTheGamesDarkRimWithASoftShadow()
    {
        var world = new LabelScene();
        Label label = world.Add("a");

        world.Harness.Step();

        Material material = label.Material;
        Assert.Equal(
            (Label.DefaultOutlineWidth, 0f, 0f, 0f, Label.DefaultShadowOffset, Label.DefaultShadowAlpha),
            (material.GetFloat("_Outline"), material.GetFloat("_OutlineR"), material.GetFloat("_OutlineG"), material.GetFloat("_OutlineB"),
                material.GetFloat("_Shadow"), material.GetFloat("_ShadowAlpha")));
        // Pins the constant itself: the check above compares it with itself and would accept any
        // width.
        Assert.InRange(Label.DefaultOutlineWidth, 3f, 4f);
    }

    [Fact]
    public void GlyphsFollowEveryParentsMoveTurnAndScaleWithoutLayingOutAgain()
    {
        var world = new LabelScene();
        SceneObject parent = world.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Label label = world.Add("ab", parent, new Vector3(1f, 0f, 0f));

        world.Harness.Step();

        // The label's origin is (1, 0) doubled and turned a quarter: (5, 7). Its glyphs sit 3 either
        // side of it along its own x, which the parent doubles and turns to run up the world's y.
        Vector2[] centres = world.Centres();
        // The glyphs sit 3 either side of the origin; doubled, that is 6 below and 6 above y = 7.
        AssertNear(new Vector2(5f, 1f), centres[0]);
        AssertNear(new Vector2(5f, 13f), centres[1]);
        // Checks the quad's own orientation, not just its place: one unit along its x becomes two
        // units up the world's y.
        AssertNear(new Vector2(0f, 2f), Vector2.TransformNormal(Vector2.UnitX, world.Items[0].World));

        parent.Transform.LocalPosition = Vector3.Zero;
        parent.Transform.LocalRotation = 0f;
        world.Harness.Step();

        centres = world.Centres();
        // The scale of 2 is still in force, so the label's origin is at x = 2 and the glyphs
        // remain 6 either side.
        AssertNear(new Vector2(2f - 6f, 0f), centres[0]);
        AssertNear(new Vector2(2f + 6f, 0f), centres[1]);
        // Still the first layout: movement is applied to the laid-out glyphs when they are drawn.
        Assert.Equal(1, label.LayoutCount);
    }

    [Fact]
    public void AlphaFadesGlyphsAndSpritesAndZeroDrawsNothing()
    {
        var world = new LabelScene();
        Label label = world.Add("<sprite=coin>a");
        label.Color = new Color(1f, 0.5f, 0f, 0.5f);
        label.Alpha = 0.5f;

        world.Harness.Step();

        RenderItem[] items = world.Items.ToArray();
        // Colour alpha and label alpha multiply, 0.5 × 0.5. The sprite comes first and takes the
        // alpha but not the label's orange, so its art keeps its own colours.
        Assert.Equal([new Color(1f, 1f, 1f, 0.25f), new Color(1f, 0.5f, 0f, 0.25f)], items.Select(item => item.Color));

        label.Alpha = 0f;
        world.Harness.Step();
        Assert.Empty(world.Items.ToArray());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void LaysOutAgainOnlyWhenTextStyleBoxOrFontChange(string change, bool laysOutAgain)
    {
        var world = new LabelScene();
        // Apply's "same" cases rely on this text being "12", and its "other" cases on it being
        // anything but 13.
        Label label = world.Add("12");
        // Three idle frames with one layout show that merely drawing again does not lay out; the
        // change is then measured from that settled count.
        world.Harness.Step(3);
        Assert.Equal(1, label.LayoutCount);

        Apply(world, label, change);
        world.Harness.Step(3);

        // Two at most, even for three properties set together: changes made between frames are
        // gathered into one layout.
        Assert.Equal(laysOutAgain ? 2 : 1, label.LayoutCount);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void NumbersAreFormattedInThePlayersCulture(int value, string? format, string culture, string expected)
    {
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when an assertion fails; otherwise later tests on this thread would format differently.
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var world = new LabelScene();
            Label label = world.Add("old");
            label.SetNumber(value, format);

            // No frame has been stepped, so the text must be readable straight after SetNumber.
            Assert.Equal(expected, label.Text);
            label.Text = "new";
            // A text set after a number takes its place; the formatted number must not come back.
            Assert.Equal("new", label.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Three ways to fail: an argument other than the one supplied, a brace left open, and a
    /// specifier that integers do not support.
    /// </summary>
    [Theory]
    [InlineData("{1}")]
    [InlineData("{0")]
    [InlineData("Q")]
    public void AFormatThatCannotWriteANumberIsRefused(string format)
    {
        var world = new LabelScene();
        Label label = world.Add("kept");

        Assert.Throws<FormatException>(() => label.SetNumber(1, format));
        // A failed format must leave the old text whole, not half overwritten.
        Assert.Equal("kept", label.Text);
    }

    [Fact]
    public void ACounterChangingEveryFrameAllocatesNothingOnceWarm()
    {
        const string CashFormat = "<sprite=\"coin\" index=0>{0:n0}";
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var world = new LabelScene();
            Label cash = world.Add(string.Empty);
            Label title = world.Add("aa bb cc");
            // Too narrow for two words side by side, so this label wraps. Its text never changes,
            // which makes it the control: it must stay at one layout while the counter runs.
            title.Size = new Vector2(20f, 40f);
            var counter = world.Scene.CreateObject("counter").AddComponent<Counter>();
            counter.Label = cash;
            counter.Format = CashFormat;
            // The warm-up lets reused buffers grow and first-call costs pass before anything is
            // measured.
            world.Harness.Step(120);
            int layouts = cash.LayoutCount;

            // Nothing but the stepping may sit between the two readings. The assertions and the
            // string built for comparison allocate, so they come afterwards.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            world.Harness.Step(300);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            Assert.Equal(0, allocated);
            // Exactly one layout per frame proves the counter was really changing, so the zero
            // allocation is not won by doing nothing.
            Assert.Equal(layouts + 300, cash.LayoutCount);
            Assert.Equal(1, title.LayoutCount);

            // The coin, then 1,xxx,xxx: seven digits and two separators.
            Assert.Equal(1 + 9 + 6, world.Items.Length);
            // The tag before the brace is copied unchanged into the text, so the brace's index in
            // the format is also where the number starts in the text.
            Assert.Equal(counter.Shown.ToString("n0", CultureInfo.InvariantCulture), cash.Text[(CashFormat.IndexOf('{', StringComparison.Ordinal))..]);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void WithoutATextSystemALabelKeepsItsTextAndDrawsOnceOneIsAttached()
    {
        var harness = new SceneHarness();
        Label label = harness.Scene.CreateObject("label").AddComponent<Label>();
        label.FontSize = 10f;
        label.Text = "ab";

        // Stepping without a text system must be harmless: the label draws nothing and measures
        // zero, but keeps its text for later.
        harness.Step();

        Assert.Null(TextSystem.Find(harness.Scene));
        Assert.Throws<InvalidOperationException>(() => TextSystem.For(harness.Scene));
        Assert.Equal(0, harness.Scene.RenderList.Count);
        Assert.Equal(Vector2.Zero, label.PreferredSize);
        Assert.Equal("ab", label.Text);

        TextSystem system = TextSystem.Attach(harness.Scene, Regular, Bold, new Sprite("glyphs", 1f, 1f), 16f);
        // The label was not touched after the attach, so it has to notice the new system by itself
        // on the next frame.
        harness.Step();

        Assert.Same(system, TextSystem.For(harness.Scene));
        // Systems belong to one scene; attaching here must not make one visible in another.
        Assert.Null(TextSystem.Find(new SceneHarness().Scene));
        Assert.Equal(2, harness.Scene.RenderList.Count);
    }

    /// <summary>
    /// Makes one named change from the Changes table. A case expected to lay out again must set a
    /// value different from the one a new label in this scene has, or it would prove nothing.
    /// </summary>
    private static void Apply(LabelScene world, Label label, string change)
    {
        switch (change)
        {
            case "same text": label.Text = "12"; break;
            case "other text": label.Text = "13"; break;
            case "same number": label.SetNumber(12); break;
            case "other number": label.SetNumber(13); break;
            case "same font size": label.FontSize = LabelScene.FontSize; break;
            case "font size": label.FontSize = 20f; break;
            case "bold": label.Bold = true; break;
            case "align": label.Align = TextAlign.Left; break;
            case "vertical align": label.VerticalAlign = TextVerticalAlign.Top; break;
            case "box": label.Size = new Vector2(50f, 50f); break;
            case "word wrap": label.WordWrap = false; break;
            case "three changes":
                label.FontSize = 20f;
                label.Text = "x";
                label.Bold = true;
                break;
            case "colour": label.Color = Color.Black; break;
            case "alpha": label.Alpha = 0.5f; break;
            case "outline": label.Outline = LabelOutline.None; break;
            case "shadow": label.Shadow = LabelShadow.None; break;
            case "sort order": label.SortOrder = 3; break;
            case "space": label.Space = RenderSpace.Screen; break;
            case "move": label.Transform.LocalPosition = new Vector3(3f, 4f, 0f); break;
            case "sprite set": world.Sprites.Add("gem", [world.Coin]); break;
            // Same faces, picture, range and sprites, but a new system: the replacement alone must
            // be enough to lay out again.
            case "text system": TextSystem.Attach(world.Scene, Regular, Bold, world.Glyphs, LabelScene.Range, world.Sprites); break;
            // A misspelt name in the table would otherwise change nothing and pass as a case that
            // needs no layout.
            default: throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>Counts up by a large prime every frame, as the cash display does while it counts a credit in.</summary>
    private sealed class Counter : Component
    {
        /// <summary>
        /// Keeps the number at seven digits for the whole run, so the glyph count is fixed: some
        /// 420 frames × 7919 adds about 3.3 million.
        /// </summary>
        private const int First = 1_000_000;
        /// <summary>
        /// Any step other than zero gives a new text each frame, which is what forces a layout each
        /// time.
        /// </summary>
        private const int Step = 7919;

        /// <summary>
        /// Must be set before the first frame, since Update uses it without a null check; Format
        /// may stay null.
        /// </summary>
        public Label? Label { get; set; }

        public string? Format { get; set; }

        /// <summary>
        /// The last value sent to the label, kept so the test can format it separately and compare.
        /// </summary>
        public int Shown { get; private set; }

        protected override void Update()
        {
            Shown = First + (Time.FrameCount * Step);
            Label!.SetNumber(Shown, Format);
        }
    }
}
