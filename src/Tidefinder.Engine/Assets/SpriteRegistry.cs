using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// Every sprite of the game, loaded once from a folder of SVGs: <c>group/name.svg</c> is found as
/// "group/name", and also as "name" when no other group has that file name. With an
/// <see cref="ArtCache"/>, a sprite whose contents and density are cached is read from there and its
/// SVG is never parsed; every other one is checked, parsed, rasterised and traced, and then cached.
/// The registry keeps each picture it parsed, and parses the others only when a change of screen
/// density finds no cached raster for them; either way it re-rasterises in place: the
/// <see cref="Sprite"/> objects stay the same, only their images are replaced.
/// </summary>
public sealed class SpriteRegistry : IDisposable
{
    /// <summary>The game view is this many world units wide, whatever the window.</summary>
    public const float ViewWidthUnits = 10f;

    /// <summary>Density changes smaller than this factor keep the current rasters: a resize is not worth a stall.</summary>
    public const float RerasteriseFactor = 1.25f;

    private const string SvgPattern = "*.svg";

    private readonly string[] files;
    private readonly string[] keys;
    private readonly SvgArt?[] arts;
    private readonly Sprite[] _sprites;
    private readonly ArtCache? cache;
    private readonly Dictionary<string, Sprite> byName;
    private readonly Dictionary<string, List<string>> ambiguousBareNames;

    private SpriteRegistry(string folder, Loaded loaded, ArtCache? cache, float pixelsPerWorldUnit)
    {
        Folder = folder;
        files = loaded.Files;
        keys = loaded.Keys;
        arts = loaded.Arts;
        _sprites = loaded.Sprites;
        this.cache = cache;
        FromCache = loaded.FromCache;
        PixelsPerWorldUnit = pixelsPerWorldUnit;
        byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        ambiguousBareNames = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        IndexNames();
    }

    public string Folder { get; }

    /// <summary>The density the current images were rasterised at.</summary>
    public float PixelsPerWorldUnit { get; private set; }

    /// <summary>How many sprites the load found in the art cache rather than rasterising them.</summary>
    public int FromCache { get; }

    /// <summary>All sprites, ordered by full name.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    public static float DensityForViewWidth(float viewWidthPixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(viewWidthPixels);
        return viewWidthPixels / ViewWidthUnits;
    }

    /// <summary>
    /// Loads every SVG under <paramref name="folder"/>, in parallel over files: from <paramref name="cache"/>
    /// where it holds them, otherwise rasterised (and then cached). With a cache, the density is the one its
    /// most complete set was made at, when that is within <see cref="RerasteriseFactor"/> of
    /// <paramref name="pixelsPerWorldUnit"/> (see <see cref="PixelsPerWorldUnit"/>).
    /// </summary>
    /// <exception cref="AssetLoadException">The folder is missing or empty, or a file cannot be loaded or lies outside it through a link (the first such file, by name, is reported).</exception>
    public static SpriteRegistry Load(string folder, float pixelsPerWorldUnit, ArtCache? cache = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerWorldUnit);
        string root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
        {
            throw new AssetLoadException(root, "the sprite folder does not exist.");
        }

        string[] files = Directory.GetFiles(root, SvgPattern, SearchOption.AllDirectories);
        if (files.Length == 0)
        {
            throw new AssetLoadException(root, "the sprite folder holds no SVG files.");
        }

        string[] names = new string[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            names[i] = NameOf(root, files[i]);
        }

        Array.Sort(names, files, StringComparer.Ordinal);
        var loaded = new Loaded(files);
        var faults = new AssetLoadException?[files.Length];

        // The files are read and named first, so the density can be the one cached for these very contents.
        EachFile(faults, Enumerable.Range(0, files.Length), i => loaded.Read(root, i));
        HashSet<string> keys = loaded.Keys.Where(key => key is not null).ToHashSet(StringComparer.Ordinal);
        float density = cache?.NearestDensity(pixelsPerWorldUnit, RerasteriseFactor, keys) ?? pixelsPerWorldUnit;
        EachFile(faults, loaded.LargestFirst(), i => loaded.Make(i, names[i], density, cache));

        int failed = Array.FindIndex(faults, fault => fault is not null);
        if (failed >= 0)
        {
            foreach (SvgArt? art in loaded.Arts)
            {
                art?.Dispose();
            }

            ExceptionDispatchInfo.Throw(faults[failed]!);
        }

        // Only a load of the whole folder knows which contents still exist.
        cache?.Prune(keys, density);
        return new SpriteRegistry(root, loaded, cache, density);
    }

    /// <summary>
    /// Runs <paramref name="step"/> for each file not yet at fault, in parallel, handed out one at a time in
    /// <paramref name="order"/>, keeping each file's fault.
    /// </summary>
    private static void EachFile(AssetLoadException?[] faults, IEnumerable<int> order, Action<int> step)
    {
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i =>
        {
            if (faults[i] is not null)
            {
                return;
            }

            try
            {
                step(i);
            }
            catch (AssetLoadException fault)
            {
                faults[i] = fault;
            }
        });
    }

    /// <exception cref="KeyNotFoundException">No sprite has that name, or a bare name fits several groups.</exception>
    public Sprite Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (byName.TryGetValue(name, out Sprite? sprite))
        {
            return sprite;
        }

        if (ambiguousBareNames.TryGetValue(name, out List<string>? candidates))
        {
            throw new KeyNotFoundException($"Sprite '{name}' is ambiguous: say which of {string.Join(", ", candidates)}.");
        }

        throw new KeyNotFoundException($"No sprite named '{name}' under '{Folder}' ({_sprites.Length} sprites loaded; names look like '{_sprites[0].Name}').");
    }

    public bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        return byName.TryGetValue(name, out sprite);
    }

    /// <summary>
    /// Re-rasterises every sprite for a new screen density, unless it is within
    /// <see cref="RerasteriseFactor"/> of the current one. Returns whether the images changed.
    /// </summary>
    public bool Rasterise(float pixelsPerWorldUnit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerWorldUnit);
        float ratio = pixelsPerWorldUnit / PixelsPerWorldUnit;
        if (ratio < RerasteriseFactor && ratio > 1f / RerasteriseFactor)
        {
            return false;
        }

        var images = new PixelBuffer[_sprites.Length];
        try
        {
            Parallel.For(0, _sprites.Length, i => images[i] = RasteriseOne(i, pixelsPerWorldUnit));
        }
        catch (AggregateException faults) when (faults.InnerException is AssetLoadException fault)
        {
            ExceptionDispatchInfo.Throw(fault);
        }

        // Swapped in only once all are drawn, so a failure leaves every sprite at the old density.
        for (int i = 0; i < _sprites.Length; i++)
        {
            _sprites[i].SetImage(images[i]);
        }

        PixelsPerWorldUnit = pixelsPerWorldUnit;
        return true;
    }

    public void Dispose()
    {
        foreach (SvgArt? art in arts)
        {
            art?.Dispose();
        }
    }

    /// <summary>One sprite's raster at a new density: cached, or drawn from its picture, parsed now if it came from the cache.</summary>
    private PixelBuffer RasteriseOne(int i, float pixelsPerWorldUnit)
    {
        if (cache?.TryRead(keys[i], pixelsPerWorldUnit, _sprites[i].Name) is { } cached)
        {
            return cached.Image;
        }

        SvgArt art = arts[i] ??= Reopen(i);
        PixelBuffer image = art.Rasterise(pixelsPerWorldUnit);
        if (cache is not null)
        {
            Sprite sprite = _sprites[i];
            var shapes = new Vector2[sprite.PhysicsShapeCount][];
            for (int s = 0; s < shapes.Length; s++)
            {
                shapes[s] = [.. sprite.GetPhysicsShape(s)];
            }

            cache.Write(keys[i], pixelsPerWorldUnit, new CachedArt(art.ViewBoxSize, art.Pivot, art.PixelsPerUnit, shapes, image));
        }

        return image;
    }

    /// <summary>
    /// Parses a sprite that was loaded from the cache, checked as any file is. Its outlines came with it,
    /// so a file edited since then would no longer match them: that is refused rather than drawn.
    /// </summary>
    private SvgArt Reopen(int i)
    {
        RefuseOutside(Folder, files[i]);
        byte[] bytes = SvgArt.ReadBytes(files[i]);
        if (ArtCache.KeyOf(bytes) != keys[i])
        {
            throw new AssetLoadException(files[i], "the file changed after the game started; restart the game to use the new art.");
        }

        return SvgArt.Parse(files[i], bytes);
    }

    /// <summary>A link out of the folder would let the art read any picture, or any file, on the machine.</summary>
    private static void RefuseOutside(string root, string file)
    {
        bool inside;
        try
        {
            inside = ContainedPath.IsInside(root, file);
        }
        catch (IOException fault)
        {
            throw new AssetLoadException(file, $"where it leads cannot be told ({fault.Message})", fault);
        }

        if (!inside)
        {
            throw new AssetLoadException(file, "it is a link to a file outside the sprite folder; the art must lie inside it.");
        }
    }

    /// <summary>What the parallel load fills in, one slot per file.</summary>
    private sealed class Loaded(string[] files)
    {
        private int _fromCache;

        public string[] Files { get; } = files;

        public string[] Keys { get; } = new string[files.Length];

        public SvgArt?[] Arts { get; } = new SvgArt?[files.Length];

        public Sprite[] Sprites { get; } = new Sprite[files.Length];

        public int FromCache => _fromCache;

        /// <summary>Each file's bytes, from <see cref="Read"/> until <see cref="Make"/> has used them.</summary>
        private byte[]?[] Bytes { get; } = new byte[]?[files.Length];

        public void Read(string root, int i)
        {
            RefuseOutside(root, Files[i]);
            Bytes[i] = SvgArt.ReadBytes(Files[i]);
            Keys[i] = ArtCache.KeyOf(Bytes[i]);
        }

        /// <summary>
        /// The files read, largest first: a big picture takes longest to make, and started last it would
        /// keep every other worker waiting on it.
        /// </summary>
        public int[] LargestFirst()
        {
            int[] order = [.. Enumerable.Range(0, Files.Length)];
            Array.Sort(order, (a, b) => (Bytes[b]?.Length ?? 0).CompareTo(Bytes[a]?.Length ?? 0));
            return order;
        }

        public void Make(int i, string name, float pixelsPerWorldUnit, ArtCache? cache)
        {
            byte[] bytes = Bytes[i]!;
            Bytes[i] = null;

            // Only art that passed the checks below is ever cached, so a hit needs none of them again.
            CachedArt? made = cache?.TryRead(Keys[i], pixelsPerWorldUnit, name);
            if (made is not null)
            {
                Interlocked.Increment(ref _fromCache);
            }
            else
            {
                Arts[i] = SvgArt.Parse(Files[i], bytes);
                made = SvgSpriteImporter.Make(Arts[i]!, pixelsPerWorldUnit);
                cache?.Write(Keys[i], pixelsPerWorldUnit, made);
            }

            Sprites[i] = SvgSpriteImporter.ToSprite(made, name);
        }
    }

    private static string NameOf(string root, string file)
    {
        string relative = Path.GetRelativePath(root, file);
        string withoutExtension = Path.ChangeExtension(relative, null);
        return withoutExtension.Replace(Path.DirectorySeparatorChar, '/');
    }

    private void IndexNames()
    {
        var bare = new Dictionary<string, List<Sprite>>(StringComparer.Ordinal);
        foreach (Sprite sprite in _sprites)
        {
            byName[sprite.Name] = sprite;
            string file = sprite.Name[(sprite.Name.LastIndexOf('/') + 1)..];
            if (!bare.TryGetValue(file, out List<Sprite>? holders))
            {
                holders = [];
                bare[file] = holders;
            }

            holders.Add(sprite);
        }

        foreach ((string file, List<Sprite> holders) in bare)
        {
            if (byName.ContainsKey(file))
            {
                continue;
            }

            if (holders.Count == 1)
            {
                byName[file] = holders[0];
            }
            else
            {
                ambiguousBareNames[file] = holders.ConvertAll(holder => holder.Name);
            }
        }
    }
}
