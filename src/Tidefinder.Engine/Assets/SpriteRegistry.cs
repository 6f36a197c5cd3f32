using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// Every sprite of the game, loaded once from a folder of SVGs: <c>group/name.svg</c> is found as
/// "group/name", and also as "name" when no other group has that file name. The registry keeps each
/// parsed picture, so a change of screen density re-rasterises in place: the <see cref="Sprite"/>
/// objects stay the same, only their images are replaced.
/// </summary>
public sealed class SpriteRegistry : IDisposable
{
    /// <summary>The game view is this many world units wide, whatever the window.</summary>
    public const float ViewWidthUnits = 10f;

    /// <summary>Density changes smaller than this factor keep the current rasters: a resize is not worth a stall.</summary>
    public const float RerasteriseFactor = 1.25f;

    private const string SvgPattern = "*.svg";

    private readonly SvgArt[] arts;
    private readonly Sprite[] sprites;
    private readonly Dictionary<string, Sprite> byName;
    private readonly Dictionary<string, List<string>> ambiguousBareNames;

    private SpriteRegistry(string folder, SvgArt[] arts, Sprite[] sprites, float pixelsPerWorldUnit)
    {
        Folder = folder;
        this.arts = arts;
        this.sprites = sprites;
        PixelsPerWorldUnit = pixelsPerWorldUnit;
        byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        ambiguousBareNames = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        IndexNames();
    }

    public string Folder { get; }

    /// <summary>The density the current images were rasterised at.</summary>
    public float PixelsPerWorldUnit { get; private set; }

    /// <summary>All sprites, ordered by full name.</summary>
    public IReadOnlyList<Sprite> Sprites => sprites;

    public static float DensityForViewWidth(float viewWidthPixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(viewWidthPixels);
        return viewWidthPixels / ViewWidthUnits;
    }

    /// <summary>Loads and rasterises every SVG under <paramref name="folder"/>, in parallel over files.</summary>
    /// <exception cref="AssetLoadException">The folder is missing or empty, or a file cannot be loaded or lies outside it through a link (the first such file, by name, is reported).</exception>
    public static SpriteRegistry Load(string folder, float pixelsPerWorldUnit)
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
        var arts = new SvgArt?[files.Length];
        var sprites = new Sprite?[files.Length];
        var faults = new AssetLoadException?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            try
            {
                RefuseOutside(root, files[i]);
                arts[i] = SvgArt.Open(files[i]);
                sprites[i] = SvgSpriteImporter.Create(arts[i]!, names[i], pixelsPerWorldUnit);
            }
            catch (AssetLoadException fault)
            {
                faults[i] = fault;
            }
        });

        int failed = Array.FindIndex(faults, fault => fault is not null);
        if (failed >= 0)
        {
            foreach (SvgArt? art in arts)
            {
                art?.Dispose();
            }

            ExceptionDispatchInfo.Throw(faults[failed]!);
        }

        return new SpriteRegistry(root, arts!, sprites!, pixelsPerWorldUnit);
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

        throw new KeyNotFoundException($"No sprite named '{name}' under '{Folder}' ({sprites.Length} sprites loaded; names look like '{sprites[0].Name}').");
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

        var images = new PixelBuffer[arts.Length];
        try
        {
            Parallel.For(0, arts.Length, i => images[i] = arts[i].Rasterise(pixelsPerWorldUnit));
        }
        catch (AggregateException faults) when (faults.InnerException is AssetLoadException fault)
        {
            ExceptionDispatchInfo.Throw(fault);
        }

        // Swapped in only once all are drawn, so a failure leaves every sprite at the old density.
        for (int i = 0; i < sprites.Length; i++)
        {
            sprites[i].SetImage(images[i]);
        }

        PixelsPerWorldUnit = pixelsPerWorldUnit;
        return true;
    }

    public void Dispose()
    {
        foreach (SvgArt art in arts)
        {
            art.Dispose();
        }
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

    private static string NameOf(string root, string file)
    {
        string relative = Path.GetRelativePath(root, file);
        string withoutExtension = Path.ChangeExtension(relative, null);
        return withoutExtension.Replace(Path.DirectorySeparatorChar, '/');
    }

    private void IndexNames()
    {
        var bare = new Dictionary<string, List<Sprite>>(StringComparer.Ordinal);
        foreach (Sprite sprite in sprites)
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
