/*
 * Steps the showcase scene without a window and asserts on the render items each step leaves
 * behind. The loaded media is shared by the class through the fixture, while each test gets its
 * own scene from Build. The tests step first and then read the render list, picking items by
 * sprite name, shader or material, or measure the memory a step allocates. Where the media needs a
 * window, Build skips the test instead of failing it.
 */
using System.Numerics;
using Tidefinder.Desktop.Host;
using Tidefinder.Desktop.Tests.Ads;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.Showcase;
using Tidefinder.State;

namespace Tidefinder.Desktop.Tests.Showcase;

/// <summary>
/// The media showcase built headless from the real content (copied beside the tests as beside the game), stepped
/// with a fixed frame time, and read back from its render list: what the window would draw.
/// </summary>
public sealed class ShowcaseSceneTests : IClassFixture<ShowcaseSceneTests.RealMedia>
{
    private const float FrameSeconds = 1f / 60f;

    private readonly RealMedia media;

    public ShowcaseSceneTests(RealMedia media) => this.media = media;

    [SkippableFact]
    public void ShowsTheBeachSpritesEffectsAndLabels()
    {
        Scene scene = Build();
        var distortions = new List<float>();
        var offsets = new List<float>();
        // At 1/60 s a frame this is six seconds of play, within which both animations must reach
        // their extremes.
        for (int frame = 0; frame < 360; frame++)
        {
            scene.Step(FrameSeconds);
            ReadOnlySpan<RenderItem> items = scene.RenderList.Items;
            // Single also asserts that the shader is drawn exactly once in this frame. A material
            // without the value gives NaN, which LINQ's Min ranks below every number, so one such
            // frame is enough to fail the range checks below.
            distortions.Add(Single(items, "gold").Material!.GetFloat("_Distortion", float.NaN));
            offsets.Add(Single(items, "sand_rise").Material!.GetFloat("_Offset", float.NaN));
        }

        // An array, because LINQ and the lambdas below cannot work on a span.
        RenderItem[] drawn = scene.RenderList.Items.ToArray();
        Assert.True(drawn.Count(item => item.Sprite?.Name.StartsWith("world/beach_", StringComparison.Ordinal) == true) >= 3, "the beach tiles");

        // The mirrored watch's matrix turns the picture over; its twin's does not.
        RenderItem[] watches = [.. drawn.Where(item => item.Sprite?.Name == "treasures/pocket_watch")];
        Assert.Equal(2, watches.Length);
        // The product is negative only when the signs differ, so it does not matter which of the
        // two is drawn first.
        Assert.True(watches[0].World.GetDeterminant() * watches[1].World.GetDeterminant() < 0f, "one watch is mirrored");

        // The gold follows the coin's tilt around its resting 0.5; the rock sinks all the way and rises all the way.
        Assert.InRange(distortions.Min(), 0f, 0.2f);
        Assert.InRange(distortions.Max(), 0.8f, 1f);
        Assert.Equal(1f, offsets.Max());
        Assert.Equal(0f, offsets.Min());

        Assert.Contains(drawn, item => item.Sprite?.Name == "fx/twinkle");
        RenderItem[] glyphs = [.. drawn.Where(item => item.Sprite?.Name == TextSystem.AtlasSpriteName)];
        Assert.NotEmpty(glyphs);
        Assert.All(glyphs, glyph => Assert.True(glyph.Space == RenderSpace.Screen && glyph.Material?.Shader == "text"));
        Assert.Contains(drawn, item => item.Sprite?.Name == "ui/coin" && item.Space == RenderSpace.Screen);
    }

    [SkippableFact]
    public void TheTitleAndTheCoinCounterSitCentredInTheBandOutlinedInInk()
    {
        Scene scene = Build();
        scene.Step(FrameSeconds);
        RenderItem[] drawn = scene.RenderList.Items.ToArray();

        // Each label has its own material, so the glyphs fall into one group per line: title, then counter.
        RenderItem[][] rows = [.. drawn
            .Where(item => item.Sprite?.Name == TextSystem.AtlasSpriteName)
            .GroupBy(item => item.Material)
            .Select(group => group.ToArray())
            .OrderBy(row => row.Min(item => item.World.Translation.Y))];
        // Rows are sorted by their highest glyph, with y growing downwards, so index 0 is the
        // title, whose 10 letters must give 10 glyph items.
        Assert.Equal(2, rows.Length);
        Assert.Equal("Tidefinder".Length, rows[0].Length);
        RenderItem coin = Assert.Single(drawn, item => item.Sprite?.Name == "ui/coin");

        // The band is 310 design pixels of a 1080-wide design, here drawn 540 wide.
        const float BandBottom = 155f;
        const float ViewCentre = 270f;
        // The coin is a separate sprite, but icon and number are centred as one unit, so they are
        // measured together.
        RenderItem[] counter = [.. rows[1], coin];
        Assert.True(rows[0].Max(item => Bottom(item)) <= counter.Min(item => Top(item)), "the counter sits under the title");
        foreach (RenderItem[] row in new[] { rows[0], counter })
        {
            Assert.All(row, item => Assert.InRange(Top(item), 0f, BandBottom));
            Assert.All(row, item => Assert.InRange(Bottom(item), 0f, BandBottom));
            // The midpoint of the row's outer edges: 200 and 340 give 270, the centre.
            float middle = (row.Min(item => Left(item)) + row.Max(item => Right(item))) / 2f;
            Assert.InRange(middle, ViewCentre - 4f, ViewCentre + 4f);
        }

        Assert.True(Right(coin) <= rows[1].Min(item => Left(item)), "the coin leads the number");
        foreach (RenderItem[] row in rows)
        {
            // Rows were grouped by material, so the first glyph's material is the whole row's. The
            // NaN defaults make an unset value fail.
            Material material = row[0].Material!;
            Assert.Equal(4f, material.GetFloat("_Outline", float.NaN));
            Assert.Equal(AdSessionMedia.Palette.Ink.R, material.GetFloat("_OutlineR", float.NaN));
            Assert.Equal(AdSessionMedia.Palette.Ink.B, material.GetFloat("_OutlineB", float.NaN));
            Assert.True(material.GetFloat("_Range", float.NaN) > 0f, "the baked atlas is a distance field");
        }
    }

    [SkippableFact]
    public void AWarmFrameAllocatesNothing()
    {
        Scene scene = Build();
        // Early frames may allocate while things are first set up, so these run unmeasured.
        for (int frame = 0; frame < 120; frame++)
        {
            scene.Step(FrameSeconds);
        }

        // Created once, before measuring, so that the delegate and its closure are not counted
        // against a frame.
        Action step = () => scene.Step(FrameSeconds);
        long bytes = 0;
        int disturbed = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            if (FrameAllocation.Of(step) is long allocated)
            {
                bytes += allocated;
            }
            else
            {
                disturbed++;
            }
        }

        // Disturbed frames add no bytes: if all 240 were disturbed, the sum would be 0 and prove
        // nothing. Hence the limit on them.
        Assert.True(disturbed <= FrameAllocation.MaxDisturbedFrames, $"{disturbed} frames had a collection set off elsewhere in them");
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The translation is taken as the item's centre: x 100 with width 40 has its left edge at 80.
    /// </summary>
    private static float Left(RenderItem item) => item.World.Translation.X - (item.Size.X / 2f);

    private static float Right(RenderItem item) => item.World.Translation.X + (item.Size.X / 2f);

    private static float Top(RenderItem item) => item.World.Translation.Y - (item.Size.Y / 2f);

    private static float Bottom(RenderItem item) => item.World.Translation.Y + (item.Size.Y / 2f);

    /// <summary>
    /// Walks the whole list instead of stopping at the first match, so that a second one fails the
    /// test.
    /// </summary>
    private static RenderItem Single(ReadOnlySpan<RenderItem> items, string shader)
    {
        RenderItem? found = null;
        foreach (RenderItem item in items)
        {
            if (item.Material?.Shader == shader)
            {
                Assert.Null(found);
                found = item;
            }
        }

        return found ?? throw new Xunit.Sdk.XunitException($"nothing is drawn with the {shader} shader");
    }

    private Scene Build()
    {
        Skip.If(media.Media.NeedsWindowThread, "This machine has no system font, and raylib's fallback font needs a window.");
        var scene = new Scene(new SeededRandom(7));
        // Half the 1080 design width; the band and centre figures in the layout test depend on it.
        scene.Screen.SetSize(540, 960);
        ShowcaseScene.Populate(scene, media.Media, new Preferences(nameof(Preferences), new MemoryPreferenceStore()), AdSessionMedia.Palette, AdSessionMedia.Particles);
        return scene;
    }

    /// <summary>The real art, font and sounds, loaded once for the class.</summary>
    public sealed class RealMedia : IDisposable
    {
        /// <summary>
        /// Blocks until loading ends, because a property initialiser cannot await.
        /// </summary>
        internal GameMedia Media { get; } = GameMedia.StartLoading(
            GameMedia.ContentFolderBeside(AppContext.BaseDirectory),
            DesktopHost.PredictDensity(WindowSettings.Default),
            new RecordingLog()).GetAwaiter().GetResult();

        public void Dispose() => Media.Dispose();
    }
}
