/*
 * Checks that GlyphLabel turns laid-out text into render items without moving, dropping or mixing
 * up quads, and that changing its text does not allocate once it is warm. The expected quads come
 * from a separate TextLayout run over the same face, style, box and sprite table, so an error in
 * the layout itself would not show here. MakeFace builds a small font in memory, and MakeLabel
 * puts a label into a fresh scene.
 */
using System.Globalization;
using System.Numerics;
using Tidefinder.Desktop.Host;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class GlyphLabelTests
{
    private const float BaseSize = 10f;

    private readonly Sprite atlas = new(GameFont.SpriteName, 1f, 1f);
    private readonly Sprite coin = new("ui/coin", 0.64f, 0.64f);
    private readonly FontFace face = MakeFace();
    private readonly InlineSpriteTable inline = new();
    private readonly Material textMaterial = new("text");

    /// <summary>
    /// Registers the name that the tag &lt;sprite=coin&gt; refers to; the label and the comparison
    /// layout share this table.
    /// </summary>
    public GlyphLabelTests() => inline.Add("coin", coin);

    [Theory]
    [InlineData("<sprite=coin> 1,234", TextAlign.Left)]
    [InlineData("42\n<sprite=coin>7", TextAlign.Center)]
    [InlineData("1 2 3", TextAlign.Right)]
    public void DrawsEachLaidOutQuadOnTheScreenFromTheRightPicture(string text, TextAlign align)
    {
        var style = new TextStyle(20f) { Align = align };
        var box = new Vector2(300f, 80f);
        var position = new Vector2(100f, 50f);
        GlyphLabel label = MakeLabel(style, box, position);
        label.SetText(text);

        var list = new RenderList();
        ((IRenderSource)label).Render(list);

        // What the layout itself says, to compare the label's items with quad by quad.
        var expected = new GlyphRunBuffer();
        new TextLayout(face, face, inline).Layout(text, style, box, expected);
        ReadOnlySpan<TextQuad> quads = expected.Quads;
        ReadOnlySpan<RenderItem> items = list.Items;
        // Without this check an empty layout would let the loop below pass without comparing
        // anything.
        Assert.True(quads.Length > 0);
        Assert.Equal(quads.Length, items.Length);
        for (int i = 0; i < quads.Length; i++)
        {
            TextQuad quad = quads[i];
            RenderItem item = items[i];
            // Glyphs are cut from the font's atlas and use the text material; an inline sprite
            // brings its own picture and no material.
            bool glyph = quad.Kind == TextQuadKind.Glyph;
            Assert.Equal(RenderSpace.Screen, item.Space);
            Assert.Same(glyph ? atlas : coin, item.Sprite);
            Assert.Same(glyph ? textMaterial : null, item.Material);
            Assert.Equal(new UvRect(quad.U0, quad.V0, quad.U1, quad.V1), item.Uv);
            Assert.Equal(new Vector2(quad.Width, quad.Height), item.Size);

            // The item is centred on its quad, which the layout places from the box's top-left corner.
            Vector2 topLeft = Vector2.Transform(-item.Size / 2f, item.World);
            Assert.True(Vector2.Distance(position + new Vector2(quad.X, quad.Y), topLeft) < 1e-3f, $"quad {i} of \"{text}\" is at {topLeft}");
        }
    }

    [Fact]
    public void ARunningCounterAllocatesNothingOnceWarm()
    {
        GlyphLabel label = MakeLabel(new TextStyle(20f), new Vector2(400f, 60f), Vector2.Zero);
        var number = new NumberText();
        var list = new RenderList();
        // The warm-up crosses from 999 to 1,000, so the longer text with its comma has been drawn
        // before measuring starts.
        for (int value = 990; value < 1010; value++)
        {
            label.SetText(number.Format("<sprite=coin> {0:N0}", value, CultureInfo.InvariantCulture));
            list.Clear();
            ((IRenderSource)label).Render(list);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int value = 1010; value < 1500; value++)
        {
            label.SetText(number.Format("<sprite=coin> {0:N0}", value, CultureInfo.InvariantCulture));
            list.Clear();
            ((IRenderSource)label).Render(list);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The list holds only the last value's items: one coin, four digits and a comma. The space
        // is a blank glyph and draws nothing.
        Assert.Equal(6, list.Count); // the coin and "1,499"
    }

    private static FontFace MakeFace()
    {
        var glyphs = new Dictionary<char, Glyph> { [' '] = Glyph.Blank(4f) };
        const string Drawn = "0123456789,";
        for (int i = 0; i < Drawn.Length; i++)
        {
            // Each character starts 1/11 (about 0.09) after the one before and spans only 0.05, so
            // no two share a range and a wrong glyph shows up in the Uv comparison.
            float u = i / (float)Drawn.Length;
            glyphs[Drawn[i]] = new Glyph(6f, 0.5f, -8f, 7, 11, i * 8, 0, u, 0f, u + 0.05f, 0.5f);
        }

        return new FontFace("Label Test", isBold: false, new FontMetrics(BaseSize, 8f, 2f, 1f), glyphs, glyphs['0']);
    }

    private GlyphLabel MakeLabel(TextStyle style, Vector2 box, Vector2 position)
    {
        var scene = new Scene();
        GlyphLabel label = scene.CreateObject("Label").AddComponent<GlyphLabel>();
        label.SetFont(new GameFont(face, face, atlas, 4f, 2f, "test face"), inline);
        label.Material = textMaterial;
        label.Style = style;
        label.Box = box;
        label.Position = position;
        return label;
    }
}
