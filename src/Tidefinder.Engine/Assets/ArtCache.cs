using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// A folder of sprites already made: for each SVG's contents and density, its raster and traced
/// outlines, so a launch that finds them skips parsing and rasterising altogether. An entry is named by
/// a SHA-256 of the SVG's bytes (and of what else decides the result: the entry format, the
/// rasteriser's version, the tracing settings) and the density's exact bits, so an edited sprite or a
/// new rasteriser simply misses. Only art that passed every check of the loader is ever written, which
/// is what lets a hit skip those checks. Nothing here throws: an entry that cannot be read is logged
/// and made afresh, one that cannot be written is logged once and the cache stops writing.
/// </summary>
public sealed class ArtCache
{
    /// <summary>How large the cache may grow before the densities written longest ago are removed: a few window sizes' worth.</summary>
    public const long DefaultSizeBudgetBytes = 256L * 1024 * 1024;

    private const string EntryExtension = ".art";
    private const string PartExtension = ".part";

    // A part file older than this was left by a launch that stopped while writing it.
    private static readonly TimeSpan PartLifetime = TimeSpan.FromHours(1);

    private static readonly byte[] Recipe = Encoding.UTF8.GetBytes(string.Create(
        CultureInfo.InvariantCulture,
        $"tidefinder-art;skia {typeof(SkiaSharp.SKSurface).Assembly.GetName().Version};svg {typeof(Svg.Skia.SKSvg).Assembly.GetName().Version};" +
        $"threshold {OutlineTracer.DefaultThreshold};tolerance {SvgSpriteImporter.OutlineTolerancePixels};island {SvgSpriteImporter.MinIslandAreaPixels};"));

    private readonly ILog log;
    private readonly long sizeBudgetBytes;
    private int writeFailed;

    private ArtCache(string folder, ILog log, long sizeBudgetBytes)
    {
        Folder = folder;
        this.log = log;
        this.sizeBudgetBytes = sizeBudgetBytes;
    }

    public string Folder { get; }

    /// <summary>
    /// The cache in <paramref name="folder"/>, made if need be; null, after a line in the log, when it
    /// cannot be made (the art is then made afresh on every launch).
    /// </summary>
    public static ArtCache? Open(string folder, ILog log, long sizeBudgetBytes = DefaultSizeBudgetBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegative(sizeBudgetBytes);
        try
        {
            return new ArtCache(Directory.CreateDirectory(folder).FullName, log, sizeBudgetBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write(LogLevel.Warning, $"The art cache folder {folder} cannot be made ({e.Message}); the art is rasterised afresh on every launch.");
            return null;
        }
    }

    /// <summary>
    /// The density of the most complete set of cached entries for <paramref name="keys"/> within
    /// <paramref name="withinFactor"/> of <paramref name="wanted"/> (the nearest among equals); null when
    /// none is that close. A window a few
    /// pixels wider than last time then reuses the art made for it, just as a running game keeps its
    /// rasters over a resize that small.
    /// </summary>
    internal float? NearestDensity(float wanted, float withinFactor, IReadOnlySet<string> keys)
    {
        var counts = new Dictionary<float, int>();
        try
        {
            foreach (string path in Directory.EnumerateFiles(Folder, "*" + EntryExtension))
            {
                if (EntryOf(Path.GetFileName(path)) is ({ } key, float density) && keys.Contains(key))
                {
                    counts[density] = counts.GetValueOrDefault(density) + 1;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The art cache in {Folder} cannot be listed ({e.Message}); the art is made at the density the view asks for.");
            return null;
        }

        float? best = null;
        foreach ((float density, int count) in counts)
        {
            float ratio = density / wanted;
            if (ratio >= withinFactor || ratio <= 1f / withinFactor)
            {
                continue;
            }

            if (best is not { } chosen || count > counts[chosen] || (count == counts[chosen] && Distance(density, wanted) < Distance(chosen, wanted)))
            {
                best = density;
            }
        }

        return best;
    }

    /// <summary>
    /// Removes what no longer serves: entries of contents none of <paramref name="keys"/> names (a sprite
    /// edited or deleted since, another rasteriser), part files a stopped launch left, and, beyond the size
    /// budget, the densities written longest ago, never <paramref name="density"/>, the one in use. Quietly:
    /// a file that cannot be removed now is tried again at the next launch.
    /// </summary>
    internal void Prune(IReadOnlySet<string> keys, float density)
    {
        var sets = new Dictionary<float, DensitySet>();
        try
        {
            foreach (FileInfo file in new DirectoryInfo(Folder).EnumerateFiles())
            {
                if (file.Name.EndsWith(PartExtension, StringComparison.Ordinal))
                {
                    if (DateTime.UtcNow - file.LastWriteTimeUtc > PartLifetime)
                    {
                        TryDelete(file.FullName);
                    }
                }
                else if (EntryOf(file.Name) is not ({ } key, float entryDensity) || !keys.Contains(key))
                {
                    if (file.Name.EndsWith(EntryExtension, StringComparison.Ordinal))
                    {
                        TryDelete(file.FullName);
                    }
                }
                else
                {
                    DensitySet set = sets.TryGetValue(entryDensity, out DensitySet? known) ? known : sets[entryDensity] = new DensitySet();
                    set.Add(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        long kept = sets.TryGetValue(density, out DensitySet? current) ? current.Bytes : 0;
        bool full = false;
        foreach (DensitySet set in sets.Where(pair => pair.Key != density).Select(pair => pair.Value).OrderByDescending(set => set.Newest))
        {
            kept += set.Bytes;
            full |= kept > sizeBudgetBytes;
            if (full)
            {
                set.Delete();
            }
        }
    }

    /// <summary>What names the entries of one SVG file's contents, whatever its density.</summary>
    internal static string KeyOf(ReadOnlySpan<byte> svg)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Recipe);
        hash.AppendData(svg);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    internal string PathOf(string key, float density) =>
        Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{key}-{BitConverter.SingleToUInt32Bits(density):x8}{EntryExtension}"));

    /// <summary>The entry for <paramref name="key"/> at <paramref name="density"/>; null when there is none or it is unusable (logged).</summary>
    internal CachedArt? TryRead(string key, float density, string spriteName)
    {
        string path = PathOf(key, density);
        string? problem;
        CachedArt? art;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            art = CachedArt.ReadFrom(stream, key, density, out problem);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            art = null;
        }

        if (art is null)
        {
            log.Write(LogLevel.Warning, $"The cached art of sprite '{spriteName}' ({Path.GetFileName(path)}) is unusable: {problem}; it is rasterised afresh.");
        }

        return art;
    }

    /// <summary>Stores <paramref name="art"/>; written whole under a passing name and then moved into place, so a reader never sees half of it.</summary>
    internal void Write(string key, float density, CachedArt art)
    {
        if (Volatile.Read(ref writeFailed) != 0)
        {
            return;
        }

        string path = PathOf(key, density);
        string partial = path + "." + Guid.NewGuid().ToString("N") + PartExtension;
        try
        {
            using (var stream = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                art.WriteTo(stream, key, density);
            }

            File.Move(partial, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            if (Interlocked.Exchange(ref writeFailed, 1) == 0)
            {
                log.Write(LogLevel.Warning, $"The art cache in {Folder} cannot be written ({e.Message}); the next launch rasterises the art again.");
            }
        }
    }

    /// <summary>How far apart two densities are, as a factor either way.</summary>
    private static float Distance(float a, float b) => MathF.Abs(MathF.Log(a / b));

    /// <summary>The key and density an entry's file name carries; null for any other name.</summary>
    private static (string Key, float Density)? EntryOf(string fileName)
    {
        if (!fileName.EndsWith(EntryExtension, StringComparison.Ordinal))
        {
            return null;
        }

        string name = fileName[..^EntryExtension.Length];
        int dash = name.LastIndexOf('-');
        return dash > 0 && DensityOf(name[(dash + 1)..]) is { } density ? (name[..dash], density) : null;
    }

    /// <summary>The density the end of an entry's name (after "key-") carries; null for anything else.</summary>
    private static float? DensityOf(string bitsInHex)
    {
        if (!uint.TryParse(bitsInHex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
        {
            return null;
        }

        float density = BitConverter.UInt32BitsToSingle(bits);
        return float.IsFinite(density) && density > 0f ? density : null;
    }

    /// <summary>The entries of one density: their files, their size and when the last of them was written.</summary>
    private sealed class DensitySet
    {
        private readonly List<string> paths = [];

        public long Bytes { get; private set; }

        public DateTime Newest { get; private set; }

        public void Add(FileInfo file)
        {
            paths.Add(file.FullName);
            Bytes += file.Length;
            Newest = file.LastWriteTimeUtc > Newest ? file.LastWriteTimeUtc : Newest;
        }

        public void Delete() => paths.ForEach(TryDelete);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind: a stray part file is never read as an entry.
        }
    }
}
