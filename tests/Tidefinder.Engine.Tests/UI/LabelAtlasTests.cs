/*
 * Tests text against an atlas baked from a real font, where glyph sizes are not round numbers and
 * results are checked by range instead of by exact position. One test attaches the atlas to a
 * scene and compares the resulting glyph picture and faces with the bake. The other lays out a
 * rich-text label and measures the outermost ink of its render items. The fixture's atlas is
 * shared by both, while each builds its own scene.
 */
using System.Numerics;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.Tests.Text;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.Tests.UI;

/// <summary>Labels over the real system font, baked once for the class.</summary>
public sealed class LabelAtlasTests(BakedAtlasFixture bake) : IClassFixture<BakedAtlasFixture>
{
    /// <summary>
    /// Opens with the sprite tag, so the coin is the first item drawn, and is long enough to need
    /// several lines at this box width.
    /// </summary>
    private const string Blurb = "<size=75%><voffset=0.1em><sprite=\"coin\" index=0></voffset></size> Dig up treasure, dodge the crabs and fill a bigger bag!";
    private const float FontSize = 0.5f;
    private const float BoxWidth = 4f;

    // Text metrics of a real face are fractional: a line may end a hair past its pen.
    private const float Slack = 1e-3f;

    [Fact]
    public void AttachingABakeMakesItsTexelsTheGlyphPicture()
    {
        FontAtlas atlas = bake.Atlas;
        var harness = new SceneHarness();

        TextSystem system = TextSystem.Attach(harness.Scene, atlas);

        PixelBuffer image = system.Glyphs.Image!;
        Assert.Equal((atlas.Width, atlas.Height), (image.Width, image.Height));
        byte[] alpha = new byte[atlas.Width * atlas.Height];
        // Pixels are four bytes in RGBA order, so the coverage of pixel i is at i × 4 + 3.
        for (int i = 0; i < alpha.Length; i++)
        {
            alpha[i] = image.Rgba[(i * PixelBuffer.BytesPerPixel) + 3];
        }

        Assert.Equal(atlas.Alpha.ToArray(), alpha);
        Assert.Equal((atlas.DistanceRange, atlas.Regular, atlas.Bold), (system.DistanceRange, system.Regular, system.Bold));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWrappedRichLabelKeepsItsInkInsideTheBoxWidth(bool wrap)
    {
        var harness = new SceneHarness();
        var sprites = new InlineSpriteSets();
        var coin = new Sprite("coin", 0.4f, 0.4f);
        sprites.Add("coin", [coin]);
        TextSystem.Attach(harness.Scene, bake.Atlas, sprites);
        Label label = harness.Scene.CreateObject("blurb").AddComponent<Label>();
        label.FontSize = FontSize;
        label.Size = new Vector2(BoxWidth, 6f);
        label.WordWrap = wrap;
        label.Text = Blurb;

        harness.Step();

        // A glyph quad carries the bake's padding around its ink on every side; a sprite is all picture.
        float padding = FontAtlasOptions.Default.Padding * FontSize / bake.Atlas.Regular.Metrics.BaseSize;
        // Starting from the infinities lets the first item set both edges; if nothing were drawn,
        // the range checks below would fail.
        float left = float.PositiveInfinity;
        float right = float.NegativeInfinity;
        foreach (RenderItem item in harness.Scene.RenderList.Items)
        {
            // Without the inset, a glyph touching the box edge would seem to overrun it by its
            // empty padding.
            float inset = item.Sprite == coin ? 0f : padding;
            left = Math.Min(left, item.World.Translation.X - (item.Size.X * 0.5f) + inset);
            right = Math.Max(right, item.World.Translation.X + (item.Size.X * 0.5f) - inset);
        }

        Assert.Equal(coin, harness.Scene.RenderList.Items[0].Sprite);
        if (wrap)
        {
            // The box is centred on the object's origin, so its edges are at -2 and 2.
            Assert.InRange(left, (-BoxWidth / 2f) - Slack, BoxWidth / 2f);
            Assert.InRange(right, -BoxWidth / 2f, (BoxWidth / 2f) + Slack);
            FontMetrics metrics = bake.Atlas.Regular.Metrics;
            float lineHeight = metrics.LineHeight * FontSize / metrics.BaseSize;
            // More than 2.5 line heights rules out a text of two lines.
            Assert.True(label.PreferredSize.Y > 2.5f * lineHeight, $"the blurb should take several lines, not {label.PreferredSize.Y / lineHeight}");
            // At least three quarters of the width must be used, which catches wrapping that
            // breaks far too early.
            Assert.InRange(label.PreferredSize.X, BoxWidth * 0.75f, BoxWidth);
        }
        else
        {
            // Guards the wrapped case too: it shows the same text really is over twice the box
            // width, so staying inside is the work of wrapping.
            Assert.True(right - left > 2f * BoxWidth, $"unwrapped, the blurb should run far out of the box ({left} to {right})");
        }
    }
}
