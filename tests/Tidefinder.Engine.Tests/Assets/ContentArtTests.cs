/*
 * Checks the sprites the game ships: that they load and trace, that the detector pictures line up,
 * that beach tiles join without a seam, and that colours come from the palette. The LoadedContent
 * fixture finds the content folder, rasterises the sprites once and reads the palette, and the
 * tests share it and only read from it. The colour test is the exception: it works on the SVG
 * text, with one case per file, because a rasterised picture no longer tells which colours were
 * written.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Assets;

/// <summary>The game's real art: it all loads, it keeps to the palette, and the beach tiles join.</summary>
public sealed partial class ContentArtTests : IClassFixture<ContentArtTests.LoadedContent>
{
    private readonly LoadedContent content;

    public ContentArtTests(LoadedContent content) => this.content = content;

    /// <summary>Every sprite by its path under the sprites folder, so the cases read the same wherever the repository lies.</summary>
    public static TheoryData<string> SpriteFiles() =>
    [
        .. Directory.GetFiles(LoadedContent.SpritesFolder, "*.svg", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(LoadedContent.SpritesFolder, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal),
    ];

    [Theory]
    [InlineData("world/beach_1")]
    [InlineData("world/beach_2")]
    [InlineData("ui/coin")]
    [InlineData("treasures/bottle_cap")]
    [InlineData("treasures/gold_coin")]
    [InlineData("treasures/pocket_watch")]
    [InlineData("detector/classic_full")]
    [InlineData("detector/classic_damage1")]
    [InlineData("detector/classic_damage2")]
    [InlineData("detector/classic_destroyed")]
    [InlineData("obstacles/rock")]
    public void EverySpriteTheGameExpectsIsDrawnAndHasAShape(string name)
    {
        Sprite sprite = content.Registry.Get(name);

        Assert.NotNull(sprite.Image);
        // Checked before the loop, which would pass without testing anything if there were no
        // shapes.
        Assert.True(sprite.PhysicsShapeCount > 0, $"{name} traced no outline");
        for (int i = 0; i < sprite.PhysicsShapeCount; i++)
        {
            Assert.True(SvgSpriteImporterTests.SignedArea(sprite.GetPhysicsShape(i)) > 0f, $"{name} shape {i} is not counter-clockwise");
        }
    }

    [Fact]
    public void DetectorLooksShareOneFrameWithThePivotWhereTheShaftLeaves()
    {
        Sprite[] looks = [.. new[] { "full", "damage1", "damage2", "destroyed" }.Select(look => content.Registry.Get("detector/classic_" + look))];

        // The looks replace one another on the same object, so a differing frame or pivot would
        // make the detector jump when its look changes.
        foreach (Sprite look in looks)
        {
            Assert.Equal((looks[0].Width, looks[0].Height), (look.Width, look.Height));
            Assert.Equal(new(0.5f, 0f), look.Pivot);

            // The shaft runs out of the bottom edge at the centre: that pixel is solid, the corners are clear.
            PixelBuffer image = look.Image!;
            Assert.Equal(255, image.AlphaAt(image.Width / 2, image.Height - 1));
            Assert.Equal(0, image.AlphaAt(0, image.Height - 1));
            Assert.Equal(0, image.AlphaAt(image.Width - 1, image.Height - 1));
        }
    }

    [Fact]
    public void BeachTilesJoinInAnyOrder()
    {
        PixelBuffer[] tiles = [.. content.Registry.Sprites.Where(s => s.Name.StartsWith("world/beach_", StringComparison.Ordinal)).Select(s => s.Image!)];
        // With fewer tiles the loops below would prove little or nothing, for instance after a
        // change of the name prefix.
        Assert.True(tiles.Length >= 2);

        // Neighbouring rows inside one picture differ by a level or two; a seam would differ by far more.
        foreach (PixelBuffer upper in tiles)
        {
            foreach (PixelBuffer lower in tiles)
            {
                Assert.Equal((upper.Width, upper.Height), (lower.Width, lower.Height));
                // Row 0 is the top, so this sets the bottom row of one tile against the top row of
                // the other. The loops take every ordered pair, a tile with itself included, so
                // each is tried on both sides.
                double step = MeanRowDifference(lower, lower.Height - 1, upper, 0);
                Assert.True(step < 3.0, $"the join differs by {step:F2} levels on average");
            }
        }
    }

    [Fact]
    public void BeachTilesAreOpaque()
    {
        foreach (Sprite tile in content.Registry.Sprites.Where(s => s.Name.StartsWith("world/beach_", StringComparison.Ordinal)))
        {
            ReadOnlySpan<byte> rgba = tile.Image!.Rgba;
            // Pixels are four bytes in the order red, green, blue, alpha, so starting at 3 and
            // stepping by 4 visits only the alpha values.
            for (int i = 3; i < rgba.Length; i += 4)
            {
                Assert.True(rgba[i] == 255, $"{tile.Name} has a see-through pixel");
            }
        }
    }

    [Theory]
    [MemberData(nameof(SpriteFiles))]
    public void EveryColourIsAPaletteColour(string file)
    {
        string text = File.ReadAllText(Path.Combine(LoadedContent.SpritesFolder, file));

        // Values are lowered before the check because the palette is held in lower case and
        // compared as text. A style such as "fill:none;stroke:#2FB8D8" yields two values, "none"
        // and "#2fb8d8".
        var strays = ColourValue().Matches(text)
            .Select(match => match.Groups["value"].Value.ToLowerInvariant())
            .Where(colour => !IsAllowed(colour))
            .Distinct()
            .ToList();

        Assert.True(strays.Count == 0, $"{file} uses colours outside the palette: {string.Join(", ", strays)}");
    }

    [Fact]
    public void PaletteNamesDistinctColours()
    {
        var colours = content.Palette.Values.ToList();

        // One spelling per colour is required, since a short form such as "#fff" would never equal
        // "#ffffff" in a text comparison.
        Assert.All(colours, colour => Assert.Matches("^#[0-9a-f]{6}$", colour));
        Assert.Equal(colours.Count, colours.Distinct().Count());
        // Also fails on an empty palette, which would pass the two checks above.
        Assert.Contains("ink", content.Palette.Keys);
    }

    /// <summary>
    /// Expects a value already in lower case. A reference to a gradient is let through here because
    /// the gradient's own stop colours are matched and checked separately.
    /// </summary>
    private bool IsAllowed(string colour) =>
        colour is "none" || colour.StartsWith("url(#", StringComparison.Ordinal) || content.PaletteColours.Contains(colour);

    /// <summary>
    /// Averages the absolute difference over all the bytes of two rows, alpha included. For rows of
    /// two pixels, 8 bytes, with differences adding up to 12, the result is 1.5. Both pictures must
    /// have the same width, which the caller asserts first.
    /// </summary>
    private static double MeanRowDifference(PixelBuffer a, int rowA, PixelBuffer b, int rowB)
    {
        int width = a.Width * 4;
        ReadOnlySpan<byte> first = a.Rgba.Slice(rowA * width, width);
        ReadOnlySpan<byte> second = b.Rgba.Slice(rowB * width, width);
        long total = 0;
        for (int i = 0; i < width; i++)
        {
            // Subtracting two bytes gives an int in C#, so a negative difference does not wrap
            // around.
            total += Math.Abs(first[i] - second[i]);
        }

        return total / (double)width;
    }

    // Colours may appear as presentation attributes or inside a style; opacity is how a shape lightens one.
    [GeneratedRegex("(?:fill|stroke|stop-color|flood-color|lighting-color|color)\\s*(?:=\\s*\"|:\\s*)(?<value>[^\";]+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ColourValue();

    /// <summary>
    /// Built once by xUnit for the whole class and disposed after its last test. The folder
    /// properties are static because the list of sprite files is needed without an instance.
    /// </summary>
    public sealed class LoadedContent : IDisposable
    {
        public LoadedContent()
        {
            Registry = SpriteRegistry.Load(SpritesFolder, Sprite.DefaultPixelsPerUnit);
            using JsonDocument palette = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "data", "palette.json")));
            // A name that occurs twice makes ToDictionary throw, and a value that is not a string
            // fails too, so a malformed palette stops the whole class.
            Palette = palette.RootElement.EnumerateObject().ToDictionary(entry => entry.Name, entry => entry.Value.GetString()!.ToLower(CultureInfo.InvariantCulture));
            PaletteColours = [.. Palette.Values];
        }

        public static string ContentFolder { get; } = FindContentFolder();

        public static string SpritesFolder => Path.Combine(ContentFolder, "sprites");

        public SpriteRegistry Registry { get; }

        public Dictionary<string, string> Palette { get; }

        public HashSet<string> PaletteColours { get; }

        public void Dispose() => Registry.Dispose();

        // The test binaries normally sit under the repository; when they are built elsewhere, this file's
        // own compile-time location still leads back to it.
        private static string FindContentFolder([CallerFilePath] string sourceFile = "")
        {
            // The compiler fills in sourceFile only when the argument is left out, so callers must
            // pass none. Each start is followed up to the root of its drive before the next is
            // tried, and the first folder holding the solution file wins.
            foreach (string start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile) ?? "" })
            {
                for (DirectoryInfo? folder = new(start); folder is not null; folder = folder.Parent)
                {
                    if (File.Exists(Path.Combine(folder.FullName, "Tidefinder.slnx")))
                    {
                        return Path.Combine(folder.FullName, "content");
                    }
                }
            }

            throw new DirectoryNotFoundException($"No Tidefinder.slnx above {AppContext.BaseDirectory} or {sourceFile}.");
        }
    }
}
