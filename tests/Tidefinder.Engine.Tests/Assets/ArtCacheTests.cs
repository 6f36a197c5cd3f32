/*
 * Exercises the art cache through SpriteRegistry.Load, using three small sprites in a temporary
 * folder and a second folder for the cache. Most tests load once to fill the cache, disturb a
 * source file, an entry or the density, and load again. FromCache then tells how many sprites were
 * taken from entries, and AssertSame compares the result with a registry loaded without a cache.
 * The shared log shows whether the cache complained, since a plain miss must stay silent while a
 * damaged entry must be reported.
 */
using System.Numerics;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Assets;

/// <summary>
/// The art cache gives back exactly what rasterising and tracing would make, is never trusted over a
/// damaged or foreign entry, and never stops the art from loading.
/// </summary>
public sealed class ArtCacheTests : IDisposable
{
    // Away from the art's own 100, so a fresh load rasterises twice and traces the second raster.
    private const float Density = 54f;

    private const string LShape = "<path d=\"M10 10 H90 V130 H210 V210 H10 Z\" fill=\"#2fb8d8\"/>";
    /// <summary>
    /// Two separate shapes, one of them translucent, so both multiple outlines and partial alpha
    /// have to survive the cache.
    /// </summary>
    private const string Islands = "<circle cx=\"40\" cy=\"40\" r=\"30\" fill=\"#e8414f\"/><rect x=\"120\" y=\"20\" width=\"60\" height=\"90\" fill=\"#ffc83a\" opacity=\"0.8\"/>";
    private const string Tile = "<rect width=\"300\" height=\"200\" fill=\"#f4d9a0\"/>";

    private readonly SvgFolder folder = new();
    private readonly SvgFolder cacheFolder = new();
    private readonly LineLog log = new();

    /// <summary>
    /// These three sprites are the 3 behind the counts below: a FromCache of 2 means exactly one
    /// was rasterised afresh. xUnit builds a new instance for each test case, so no case sees
    /// another's folders or log.
    /// </summary>
    public ArtCacheTests()
    {
        folder.Write(Path.Combine("obstacles", "ell.svg"), "viewBox=\"0 0 220 220\"", LShape);
        folder.Write(Path.Combine("obstacles", "islands.svg"), "viewBox=\"0 0 200 120\" data-pivot=\"0.5 0\"", Islands);
        folder.Write(Path.Combine("world", "tile.svg"), "viewBox=\"0 0 300 200\" data-ppu=\"50\"", Tile);
    }

    public void Dispose()
    {
        folder.Dispose();
        cacheFolder.Dispose();
    }

    [Fact]
    public void TheWholeContentComesBackFromTheCacheWithTheOutlinesAndPixelsAFreshLoadMakes()
    {
        // The order of the loads matters: the first one with the cache finds it empty and fills
        // it, and only the next can be served from it.
        string sprites = ContentArtTests.LoadedContent.SpritesFolder;
        ArtCache cache = Open();
        using SpriteRegistry fresh = SpriteRegistry.Load(sprites, Density);
        using SpriteRegistry first = SpriteRegistry.Load(sprites, Density, cache);
        using SpriteRegistry warm = SpriteRegistry.Load(sprites, Density, cache);

        Assert.Equal(0, first.FromCache);
        Assert.Equal(fresh.Sprites.Count, warm.FromCache);
        AssertSame(fresh, warm);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// With entries at 54, a wish for 51.8 or 64.8 (1.2 times) is served at 54, while 70.2 (1.3
    /// times) and about 41.5 (54 / 1.3) are too far away and are rasterised at the density asked
    /// for.
    /// </summary>
    [Theory]
    [InlineData(51.8f, Density, 3)]
    [InlineData(Density * 1.2f, Density, 3)]
    [InlineData(Density * 1.3f, Density * 1.3f, 0)]
    [InlineData(Density / 1.3f, Density / 1.3f, 0)]
    public void AWindowOfNearlyTheSameSizeReusesTheCachedDensity(float wanted, float used, int fromCache)
    {
        ArtCache cache = Open();
        SpriteRegistry.Load(folder.Root, Density, cache).Dispose();

        using SpriteRegistry loaded = SpriteRegistry.Load(folder.Root, wanted, cache);

        Assert.Equal(used, loaded.PixelsPerWorldUnit);
        Assert.Equal(fromCache, loaded.FromCache);
    }

    [Fact]
    public void TheMostCompleteNearbySetIsChosenOverANearerPartOfOne()
    {
        ArtCache cache = Open();
        SpriteRegistry.Load(folder.Root, Density, cache).Dispose();
        // 1.3 times is outside the reuse range, so this load writes a second full set at 70.2
        // instead of borrowing the one at 54.
        using (SpriteRegistry nearer = SpriteRegistry.Load(folder.Root, Density * 1.3f, cache))
        {
            // EntryOf names the entry at Density, so the density part of the file name is swapped
            // to delete the tile from the 70.2 set, leaving two of its three entries.
            File.Delete(EntryOf(cache, "world/tile.svg").Replace(Key(Density), Key(Density * 1.3f), StringComparison.Ordinal));
        }

        using SpriteRegistry loaded = SpriteRegistry.Load(folder.Root, Density * 1.15f, cache);

        // The wish is 62.1. By ratio 70.2 is nearer (1.13 against 1.15), but only the set at 54
        // still has all three sprites.
        Assert.Equal(Density, loaded.PixelsPerWorldUnit);
        Assert.Equal(3, loaded.FromCache);
    }

    [Fact]
    public void ADamagedEntryIsLoggedRasterisedAfreshAndRewritten()
    {
        ArtCache cache = Open();
        using SpriteRegistry fresh = SpriteRegistry.Load(folder.Root, Density);
        SpriteRegistry.Load(folder.Root, Density, cache).Dispose();
        string entry = EntryOf(cache, "obstacles/ell.svg");
        byte[] bytes = File.ReadAllBytes(entry);
        // XOR with a non-zero value is certain to change the byte, and the length stays the same,
        // so the damage shows only in the content.
        bytes[bytes.Length / 2] ^= 0x5a;
        File.WriteAllBytes(entry, bytes);

        using SpriteRegistry repaired = SpriteRegistry.Load(folder.Root, Density, cache);

        Assert.Equal(2, repaired.FromCache);
        AssertSame(fresh, repaired);
        string line = Assert.Single(log.Lines);
        Assert.Contains("'obstacles/ell'", line, StringComparison.Ordinal);
        Assert.Contains("checksum", line, StringComparison.Ordinal);
        using SpriteRegistry again = SpriteRegistry.Load(folder.Root, Density, cache);
        // All three come from the cache again, which proves that the load before replaced the
        // damaged entry and did not merely skip it.
        Assert.Equal(3, again.FromCache);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("another version")]
    [InlineData("empty")]
    [InlineData("another size")]
    public void AnEntryThatIsNotWhatThisVersionWroteIsNeverUsed(string damage)
    {
        ArtCache cache = Open();
        using SpriteRegistry fresh = SpriteRegistry.Load(folder.Root, Density);
        SpriteRegistry.Load(folder.Root, Density, cache).Dispose();
        string entry = EntryOf(cache, "obstacles/islands.svg");
        byte[] bytes = File.ReadAllBytes(entry);
        // Each case spoils the entry differently: the end is missing, four bytes near the start
        // differ, nothing is left, or the file is the intact entry of another sprite. The last one
        // is undamaged in itself, so it has to be refused because it does not fit the sprite being
        // loaded.
        byte[] damaged = damage switch
        {
            "cut short" => bytes[..(bytes.Length - 100)],
            "another version" => [.. bytes[..4], 99, 0, 0, 0, .. bytes[8..]],
            "empty" => [],
            _ => File.ReadAllBytes(EntryOf(cache, "obstacles/ell.svg")),
        };
        File.WriteAllBytes(entry, damaged);

        using SpriteRegistry loaded = SpriteRegistry.Load(folder.Root, Density, cache);

        Assert.Equal(2, loaded.FromCache);
        AssertSame(fresh, loaded);
        Assert.Contains("'obstacles/islands'", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEditedSpriteMissesTheCacheAndAnotherDensityToo()
    {
        ArtCache cache = Open();
        SpriteRegistry.Load(folder.Root, Density, cache).Dispose();
        // Entries are keyed by the bytes of the source file, so the edit leads to a key that has
        // no entry yet, while the other two sprites still hit.
        folder.Write(Path.Combine("obstacles", "ell.svg"), "viewBox=\"0 0 220 220\"", LShape.Replace("H210", "H180", StringComparison.Ordinal));

        using SpriteRegistry edited = SpriteRegistry.Load(folder.Root, Density, cache);
        using SpriteRegistry denser = SpriteRegistry.Load(folder.Root, Density * 2f, cache);

        Assert.Equal(2, edited.FromCache);
        Assert.Equal(0, denser.FromCache);
        // Measured from the middle of the 220 wide view at 100 to the unit, the right edge moves
        // from (210 - 110) / 100 = 1.0 to 0.7. A bound of 0.8 therefore tells the new outline from
        // the old one.
        Assert.True(edited.Get("ell").GetPhysicsShape(0).Max(point => point.X) < 0.8f);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ASpriteThatRefersOutsideItselfIsRefusedWithACacheAndNeverCached()
    {
        ArtCache cache = Open();
        string bad = folder.Write(Path.Combine("ui", "bad.svg"), "viewBox=\"0 0 100 100\"", "<image href=\"http://localhost/x.png\" width=\"100\" height=\"100\"/>");

        var fault = Assert.Throws<AssetLoadException>(() => SpriteRegistry.Load(folder.Root, Density, cache));

        Assert.Equal(bad, fault.AssetPath);
        // The path is worked out from the refused file's own bytes, so this looks for the very
        // entry that caching it would have made.
        Assert.False(File.Exists(cache.PathOf(ArtCache.KeyOf(File.ReadAllBytes(bad)), Density)));
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsLoggedAndTheArtStillLoads()
    {
        // A plain file stands where a parent folder would be needed, so creating the cache folder
        // has to fail.
        string blocker = Path.Combine(cacheFolder.Root, "a-file");
        File.WriteAllText(blocker, "not a folder");

        ArtCache? cache = ArtCache.Open(Path.Combine(blocker, "art"), log);
        using SpriteRegistry loaded = SpriteRegistry.Load(folder.Root, Density, cache);

        // Open reports the failure by returning null, and Load accepts that null as having no
        // cache.
        Assert.Null(cache);
        Assert.Equal(3, loaded.Sprites.Count);
        Assert.Contains("cannot be made", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void ARegistryFromTheCacheRasterisesAgainAsAFreshOneDoesAndCachesTheNewDensity()
    {
        ArtCache cache = Open();
        SpriteRegistry.Load(folder.Root, Density, cache).Dispose();
        using SpriteRegistry fresh = SpriteRegistry.Load(folder.Root, Density);
        using SpriteRegistry warm = SpriteRegistry.Load(folder.Root, Density, cache);

        Assert.True(fresh.Rasterise(Density * 2f));
        // The warm registry never rasterised its sprites itself, yet it must be able to do so at a
        // new density, with the same outlines and pixels as the fresh one.
        Assert.True(warm.Rasterise(Density * 2f));

        AssertSame(fresh, warm);
        using SpriteRegistry denser = SpriteRegistry.Load(folder.Root, Density * 2f, cache);
        Assert.Equal(3, denser.FromCache);
    }

    [Fact]
    public void ASpriteEditedWhileTheGameRunsIsNotRasterisedUnderItsOldOutlines()
    {
        ArtCache cache = Open();
        SpriteRegistry.Load(folder.Root, Density, cache).Dispose();
        using SpriteRegistry warm = SpriteRegistry.Load(folder.Root, Density, cache);
        // The new drawing keeps the view box, so the picture's size gives nothing away; its
        // content no longer fits the outlines loaded earlier.
        string ell = folder.Write(Path.Combine("obstacles", "ell.svg"), "viewBox=\"0 0 220 220\"", Tile);

        var fault = Assert.Throws<AssetLoadException>(() => warm.Rasterise(Density * 2f));

        Assert.Equal(ell, fault.AssetPath);
        // A refused change leaves the registry at the density it had.
        Assert.Equal(Density, warm.PixelsPerWorldUnit);
    }

    [Fact]
    public void EntriesOfContentsThatAreGoneAndPartsAStoppedLaunchLeftArePrunedByTheNextLoad()
    {
        ArtCache cache = Open();
        SpriteRegistry.Load(folder.Root, Density, cache).Dispose();
        // Taken before the edit below, because EntryOf hashes the file as it is at the time of the
        // call.
        string stale = EntryOf(cache, "obstacles/ell.svg");
        string leftOver = stale + ".left.part";
        string beingWritten = stale + ".writing.part";
        File.WriteAllText(leftOver, "half an entry");
        // Age tells the two parts apart: one last written two hours ago counts as abandoned, while
        // a fresh one may still be in use by another process and has to stay.
        File.SetLastWriteTimeUtc(leftOver, DateTime.UtcNow.AddHours(-2));
        File.WriteAllText(beingWritten, "half an entry");
        folder.Write(Path.Combine("obstacles", "ell.svg"), "viewBox=\"0 0 220 220\"", LShape.Replace("H210", "H180", StringComparison.Ordinal));

        SpriteRegistry.Load(folder.Root, Density, cache).Dispose();

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(leftOver));
        Assert.True(File.Exists(beingWritten));
        Assert.True(File.Exists(EntryOf(cache, "obstacles/ell.svg")));
        Assert.Equal(3, Directory.GetFiles(cache.Folder, "*.art").Length);
    }

    /// <summary>
    /// With no budget, the load at 108 drops the entries at 54, so the return finds none, writes
    /// three and drops those at 108. With the default budget both sets stay: three hits and six
    /// files.
    /// </summary>
    [Theory]
    [InlineData(0L, 0, 3)]
    [InlineData(ArtCache.DefaultSizeBudgetBytes, 3, 6)]
    public void BeyondItsBudgetTheCacheKeepsOnlyTheDensityInUse(long budget, int fromCacheOnReturn, int entriesLeft)
    {
        ArtCache cache = ArtCache.Open(Path.Combine(cacheFolder.Root, "art"), log, budget)!;
        SpriteRegistry.Load(folder.Root, Density, cache).Dispose();
        SpriteRegistry.Load(folder.Root, Density * 2f, cache).Dispose();

        using SpriteRegistry back = SpriteRegistry.Load(folder.Root, Density, cache);

        Assert.Equal(fromCacheOnReturn, back.FromCache);
        Assert.Equal(entriesLeft, Directory.GetFiles(cache.Folder, "*.art").Length);
    }

    /// <summary>
    /// Names are compared in order first, so that the same index means the same sprite in both
    /// registries. Outlines and pixels must match exactly, without tolerance, because the cache is
    /// meant to give back what was stored.
    /// </summary>
    private static void AssertSame(SpriteRegistry expected, SpriteRegistry actual)
    {
        Assert.Equal(expected.Sprites.Select(s => s.Name), actual.Sprites.Select(s => s.Name));
        for (int i = 0; i < expected.Sprites.Count; i++)
        {
            Sprite want = expected.Sprites[i];
            Sprite got = actual.Sprites[i];
            Assert.Equal((want.Width, want.Height, want.Pivot, want.PixelsPerUnit), (got.Width, got.Height, got.Pivot, got.PixelsPerUnit));
            Assert.Equal(want.PhysicsShapeCount, got.PhysicsShapeCount);
            for (int s = 0; s < want.PhysicsShapeCount; s++)
            {
                Assert.Equal<Vector2>(want.GetPhysicsShape(s), got.GetPhysicsShape(s));
            }

            Assert.Equal((want.PixelWidth, want.PixelHeight), (got.PixelWidth, got.PixelHeight));
            Assert.True(want.Image!.Rgba.SequenceEqual(got.Image!.Rgba), $"{want.Name}'s pixels differ");
        }
    }

    /// <summary>
    /// The end of an entry's file name: the exact bits of the density in hexadecimal, so 54 gives
    /// "-42580000.art". It has to match the cache's own naming, or the replacement that uses it
    /// changes nothing.
    /// </summary>
    private static string Key(float density) => $"-{BitConverter.SingleToUInt32Bits(density):x8}.art";

    private ArtCache Open() => ArtCache.Open(Path.Combine(cacheFolder.Root, "art"), log)!;

    private string EntryOf(ArtCache cache, string relativePath) =>
        cache.PathOf(ArtCache.KeyOf(File.ReadAllBytes(Path.Combine(folder.Root, relativePath))), Density);

    private sealed class LineLog : ILog
    {
        public List<string> Lines { get; } = [];

        public void Write(LogLevel level, string message)
        {
            // List is not made for concurrent writers, so the lock keeps lines whole if a load
            // logs from several threads.
            lock (Lines)
            {
                Lines.Add(message);
            }
        }
    }
}
