using System.Diagnostics;
using Tidefinder.Content;
using Tidefinder.Desktop.RaylibBackend;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;
using Tidefinder.Scenes;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// The art, the font and the sounds, made from the content folder. Loading starts on worker threads
/// before the window opens, at the pixel density the remembered window predicts, and the window opens
/// meanwhile; if the real view turns out denser or coarser, the host rasterises the art again once it
/// has settled. The three parts are independent, so the sounds are synthesised and the font is baked
/// side by side with the art. Whatever cannot be made is logged and stands in as something plainer: no
/// art draws the scene without pictures, no system font falls back to raylib's own (which lives on the
/// GPU, so that part waits for <see cref="FinishOnWindowThread"/>), a broken sound is silence.
/// </summary>
internal sealed class GameMedia : IDisposable
{
    public const string ContentFolderName = "content";
    public const string SpritesFolderName = "sprites";
    public const string SoundsFolderName = "sounds";

    private readonly FontBakeResult baked;
    private readonly ILog log;
    private FontFace? fallbackFace;
    private Sprite? fallbackGlyphs;

    private GameMedia(SpriteRegistry? sprites, ContentException? spritesFault, FontBakeResult baked, SoundLibrary sounds, MediaTimings timings, ILog log)
    {
        Sprites = sprites;
        SpritesFault = spritesFault;
        this.baked = baked;
        Sounds = sounds;
        Timings = timings;
        this.log = log;
    }

    /// <summary>Null when the art could not be loaded (logged); <see cref="SpritesFault"/> then says why.</summary>
    public SpriteRegistry? Sprites { get; }

    /// <summary>Why the art could not be loaded, naming the sprite file at fault when one is; null when it loaded.</summary>
    public ContentException? SpritesFault { get; }

    /// <summary>Set when there is no content folder at all; it says where it was looked for.</summary>
    public ContentException? ContentFault { get; private init; }

    /// <summary>True until <see cref="FinishOnWindowThread"/> has supplied the fallback font the system's lack of one calls for.</summary>
    public bool NeedsWindowThread => baked.Atlas is null && fallbackFace is null;

    public SoundLibrary Sounds { get; }

    public MediaTimings Timings { get; }

    /// <summary>The content folder the build copies beside the executable.</summary>
    public static string ContentFolderBeside(string installFolder) => Path.Combine(installFolder, ContentFolderName);

    /// <summary>The fault of a content folder that is not there, saying where it was looked for; null when it is.</summary>
    public static ContentException? MissingContentFolder(string contentFolder) =>
        Directory.Exists(contentFolder)
            ? null
            : new ContentException(ContentFolderName, string.Empty, $"the content folder is missing (looked for it at {contentFolder})");

    /// <summary>
    /// Starts loading on worker threads, keeping the art made in <paramref name="artCacheFolder"/> (none
    /// when null); the result still needs <see cref="FinishOnWindowThread"/>.
    /// </summary>
    public static Task<GameMedia> StartLoading(string contentFolder, float pixelsPerUnit, ILog log, string? artCacheFolder = null)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        ArgumentNullException.ThrowIfNull(log);
        return Task.Run(() => Load(contentFolder, pixelsPerUnit, log, artCacheFolder));
    }

    /// <summary>Supplies the fallback font when the system had none; on the thread that owns the window, once it is open.</summary>
    public void FinishOnWindowThread(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (NeedsWindowThread)
        {
            log.Write(LogLevel.Warning, $"{baked.Message} Labels use raylib's small built-in font instead.");
            (fallbackFace, fallbackGlyphs) = BuiltInFont.Create();
        }
    }

    /// <summary>
    /// Gives <paramref name="scene"/> the game's font, the baked atlas or else the fallback, with the
    /// sprites its labels may show inline; labels report tags no set answers to the loading log.
    /// </summary>
    public TextSystem AttachFont(Scene scene, InlineSpriteSets? sprites)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (baked.Atlas is { } atlas)
        {
            return TextSystem.Attach(scene, atlas, sprites, log);
        }

        if (fallbackFace is null || fallbackGlyphs is null)
        {
            throw new InvalidOperationException("The fallback font is made on the window's thread: call FinishOnWindowThread first.");
        }

        return TextSystem.Attach(scene, fallbackFace, fallbackFace, fallbackGlyphs, distanceRange: 0f, sprites, log);
    }

    public void Dispose() => Sprites?.Dispose();

    private static GameMedia Load(string contentFolder, float pixelsPerUnit, ILog log, string? artCacheFolder)
    {
        long start = Stopwatch.GetTimestamp();
        ContentException? missing = MissingContentFolder(contentFolder);
        if (missing is not null)
        {
            log.Write(LogLevel.Error, $"The content folder {contentFolder} is missing (it is copied beside the game when it is built).");
        }

        Task<(SoundLibrary Library, TimeSpan Elapsed)> sounds = Task.Run(() =>
        {
            long began = Stopwatch.GetTimestamp();
            SoundLibrary library = SoundLibrary.LoadFolder(Path.Combine(contentFolder, SoundsFolderName), log);
            return (library, Stopwatch.GetElapsedTime(began));
        });
        Task<FontBakeResult> bake = Task.Run(() => FontAtlasBaker.Bake(FontAtlasOptions.Default));

        long artStart = Stopwatch.GetTimestamp();
        ArtCache? cache = artCacheFolder is null ? null : ArtCache.Open(artCacheFolder, log);
        (SpriteRegistry? sprites, ContentException? spritesFault) = LoadSprites(Path.Combine(contentFolder, SpritesFolderName), pixelsPerUnit, cache, log);
        TimeSpan art = Stopwatch.GetElapsedTime(artStart);

        FontBakeResult baked = bake.GetAwaiter().GetResult();
        (SoundLibrary library, TimeSpan synthesis) = sounds.GetAwaiter().GetResult();
        var timings = new MediaTimings(art, sprites?.Sprites.Count ?? 0, sprites?.FromCache ?? 0, pixelsPerUnit, baked.Elapsed, synthesis, library.Count, Stopwatch.GetElapsedTime(start));
        return new GameMedia(sprites, spritesFault, baked, library, timings, log) { ContentFault = missing };
    }

    private static (SpriteRegistry? Sprites, ContentException? Fault) LoadSprites(string folder, float pixelsPerUnit, ArtCache? cache, ILog log)
    {
        try
        {
            return (SpriteRegistry.Load(folder, pixelsPerUnit, cache), null);
        }
        catch (AssetLoadException e)
        {
            log.Write(LogLevel.Error, $"The art could not be loaded: {e.Message}");
            return (null, new ContentException(DisplayName(folder, e.AssetPath), string.Empty, e.Problem ?? e.Message, e));
        }
    }

    /// <summary>The file at fault as the project names it ("content/sprites/ui/coin.svg"), whatever the install's layout.</summary>
    private static string DisplayName(string spritesFolder, string? assetPath)
    {
        string display = MainSceneBuilder.SpritesDisplayFolder;
        if (assetPath is null)
        {
            return display;
        }

        string relative = Path.GetRelativePath(Path.GetFullPath(spritesFolder), Path.GetFullPath(assetPath));
        return relative == "." || relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)
            ? display
            : display + "/" + relative.Replace(Path.DirectorySeparatorChar, '/');
    }
}
