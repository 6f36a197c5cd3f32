/*
 * Checks how a folder of SVG files becomes a set of named sprites, how names are looked up, which
 * folders fail to load, and when a new pixel density redraws the pictures. The constructor writes
 * the same four files for each test, and a test adds what it needs before calling Load. Names are
 * paths below the root with forward slashes and no extension, and a bare file name works as long
 * as one file has it.
 */
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Assets;

public sealed class SpriteRegistryTests : IDisposable
{
    private const string Square = "<rect width=\"100\" height=\"100\" fill=\"#ffc83a\"/>";

    private readonly SvgFolder folder = new();

    /// <summary>
    /// Two files are called rock, which makes the bare name ambiguous. The one under obstacles is
    /// 150 wide, so its size in world units, 1.5 by 1, tells it apart.
    /// </summary>
    public SpriteRegistryTests()
    {
        folder.Write(Path.Combine("treasures", "coin.svg"), "viewBox=\"0 0 100 100\"", Square);
        folder.Write(Path.Combine("treasures", "rock.svg"), "viewBox=\"0 0 100 100\"", Square);
        folder.Write(Path.Combine("obstacles", "rock.svg"), "viewBox=\"0 0 150 100\"", Square);
        folder.Write(Path.Combine("world", "beach", "tile.svg"), "viewBox=\"0 0 1000 1199\"", Square);
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("treasures/coin", "treasures/coin")]
    [InlineData("coin", "treasures/coin")]
    [InlineData("obstacles/rock", "obstacles/rock")]
    [InlineData("world/beach/tile", "world/beach/tile")]
    [InlineData("tile", "world/beach/tile")]
    public void FindsByGroupedNameOrUniqueFileName(string asked, string found)
    {
        using SpriteRegistry registry = SpriteRegistry.Load(folder.Root, 100f);

        Assert.Equal(found, registry.Get(asked).Name);
        Assert.True(registry.TryGet(asked, out Sprite? sprite));
        Assert.Same(registry.Get(found), sprite);
    }

    /// <summary>
    /// An ambiguous name lists its candidates in the message, and a name with its extension is not
    /// found. Get throws in these cases while TryGet returns false, for the ambiguous name too.
    /// </summary>
    [Theory]
    [InlineData("lantern", "'lantern'")]
    [InlineData("rock", "obstacles/rock, treasures/rock")]
    [InlineData("treasures/coin.svg", "'treasures/coin.svg'")]
    public void MissingOrAmbiguousNamesAreReportedClearly(string asked, string expected)
    {
        using SpriteRegistry registry = SpriteRegistry.Load(folder.Root, 100f);

        var fault = Assert.Throws<KeyNotFoundException>(() => registry.Get(asked));

        Assert.Contains(expected, fault.Message, StringComparison.Ordinal);
        Assert.False(registry.TryGet(asked, out _));
    }

    [Fact]
    public void OneBadFileFailsTheLoadNamingThatFile()
    {
        // The four good files are still there, so this shows that a load is all or nothing.
        string bad = folder.WriteRaw(Path.Combine("ui", "button.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect/></svg>");

        var fault = Assert.Throws<AssetLoadException>(() => SpriteRegistry.Load(folder.Root, 100f));

        Assert.Equal(bad, fault.AssetPath);
        Assert.Contains("viewBox", fault.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("does-not-exist", "does not exist")]
    [InlineData("empty", "no SVG files")]
    public void UnusableFoldersAreReportedByName(string name, string problem)
    {
        // Made for both rows; the other name is left missing on purpose.
        Directory.CreateDirectory(Path.Combine(folder.Root, "empty"));
        string path = Path.Combine(folder.Root, name);

        var fault = Assert.Throws<AssetLoadException>(() => SpriteRegistry.Load(path, 100f));

        Assert.Contains(path, fault.Message, StringComparison.Ordinal);
        Assert.Contains(problem, fault.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Ratios of 1.24 and 0.81 keep the old pixels, while 1.26 and 0.78 redraw them. The rock is
    /// 1.5 units wide, so a redraw at 126 gives 1.5 × 126 = 189 pixels, and a skipped one stays at
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(100f, 124f, false, 150)]
    [InlineData(100f, 81f, false, 150)]
    [InlineData(100f, 126f, true, 189)]
    [InlineData(100f, 78f, true, 117)]
    [InlineData(54f, 216f, true, 324)]
    public void ResizingReRastersOnlyWhenTheDensityChangesEnough(float loaded, float next, bool redrawn, int rockPixels)
    {
        using SpriteRegistry registry = SpriteRegistry.Load(folder.Root, loaded);
        Sprite rock = registry.Get("obstacles/rock");
        int version = rock.ImageVersion;
        PixelBuffer before = rock.Image!;

        Assert.Equal(redrawn, registry.Rasterise(next));

        // The sprite object survives a redraw and only its image is swapped, so code holding the
        // sprite sees the new pixels and can notice them by the version.
        Assert.Same(rock, registry.Get("obstacles/rock"));
        Assert.Equal(rockPixels, rock.PixelWidth);
        Assert.Equal(redrawn, !ReferenceEquals(before, rock.Image));
        Assert.Equal(redrawn ? version + 1 : version, rock.ImageVersion);
        // After a skipped redraw the registry still reports the density its pixels were made at,
        // not the one asked for.
        Assert.Equal(redrawn ? next : loaded, registry.PixelsPerWorldUnit);
        Assert.Equal((1.5f, 1f), (rock.Width, rock.Height));
    }
}
