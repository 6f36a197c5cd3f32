using System.Globalization;
using Tidefinder.Art;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.Content;

/// <summary>
/// Reads the project's data files and builds the game's shared assets from them. Every file is read
/// strictly and every name in it (a picture, a sound, an entity type) must resolve, so a fault in the
/// data stops start-up with one <see cref="ContentException"/> naming the file and the field, rather
/// than showing up later as a blank tile or a run that cannot end.
/// </summary>
/// <remarks>
/// Files are read in dependency order: the palette, the effects (in its colours), the draw orders, tuning (the run's speed),
/// upgrades, treasures (whose depth distributions the depth ladder must cover), the world (whose length
/// the last battery level must cover), the sounds, the entities and the scene (whose sounds name
/// effects), then the skins (whose requirements read the tracks, the treasures and the wallet, and whose
/// detection effects name sounds and start from the effects), and last the screens' layouts (whose
/// colours come from the palette). The checks that span two files run once both are read and are reported
/// at the field that would have to change.
/// </remarks>
public sealed class ContentLoader
{
    /// <summary>How the data folder is named in messages, whatever the install's layout.</summary>
    public const string DisplayFolder = "content/data";

    private readonly string dataFolder;
    private readonly ContentSources sources;
    private readonly PreferenceStore store;
    private readonly RemoteConfig remoteConfig;
    private readonly IRandom random;

    /// <summary>Pictures are looked up in <paramref name="sprites"/>, clips in <paramref name="sounds"/> (a name the library lacks is an error here, not a silence).</summary>
    public ContentLoader(string dataFolder, SpriteRegistry sprites, SoundLibrary sounds, PreferenceStore store, RemoteConfig remoteConfig, IRandom random)
        : this(dataFolder, SpriteFinder(sprites), ClipFinder(sounds), store, remoteConfig, random)
    {
    }

    internal ContentLoader(
        string dataFolder,
        Func<string, Sprite?> findSprite,
        Func<string, AudioClip?> findClip,
        PreferenceStore store,
        RemoteConfig remoteConfig,
        IRandom random)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(remoteConfig);
        ArgumentNullException.ThrowIfNull(random);
        this.dataFolder = dataFolder;
        sources = new ContentSources(findSprite, findClip);
        this.store = store;
        this.remoteConfig = remoteConfig;
        this.random = random;
    }

    /// <summary>
    /// Builds every shared asset the data describes; <paramref name="entityTemplate"/> builds one tile's
    /// entity pool and becomes the world's template, and <paramref name="wallet"/> is the balance the
    /// skin bought with cash watches. The assets come back unloaded (see <see cref="GameContent.Load"/>).
    /// </summary>
    /// <exception cref="ContentException">A file is missing, malformed, or breaks a rule; the message says where.</exception>
    public GameContent Load(Prefab entityTemplate, Wallet wallet)
    {
        ArgumentNullException.ThrowIfNull(entityTemplate);
        ArgumentNullException.ThrowIfNull(wallet);
        Palette palette = PaletteFile.Read(Open(PaletteFile.FileName));
        DrawOrders orders = DrawOrdersFile.Read(Open(DrawOrdersFile.FileName));
        ParticlePresets particles = EffectsFile.Read(Open(EffectsFile.FileName), palette);
        (Position position, Settings settings) = TuningFile.Read(Open(TuningFile.FileName), remoteConfig);
        DataNode upgradesRoot = Open(UpgradesFile.FileName);
        UpgradeTracks tracks = UpgradesFile.Read(upgradesRoot, store);
        Treasures treasures = TreasuresFile.Read(Open(TreasuresFile.FileName), sources, store, random);
        (World.Environment environment, int displays) = WorldFile.Read(Open(WorldFile.FileName), sources, random, entityTemplate);
        List<SoundEffect> effects = SoundsFile.Read(Open(SoundsFile.FileName), sources);
        EntityTuning entities = EntitiesFile.Read(Open(EntitiesFile.FileName), sources, effects);
        SceneTuning scene = SceneFile.Read(Open(SceneFile.FileName), sources, particles, effects);
        LoadedSkins skins = SkinsFile.Read(Open(SkinsFile.FileName), sources, particles, orders.DetectorEffects, store, wallet, tracks.Depth, treasures, effects);
        ScreenLayouts screens = ScreensFile.Read(Open(ScreensFile.FileName), sources, palette);

        CheckTrackValues(upgradesRoot, tracks, treasures.Distributions.Count);
        CheckBatteryReachesTheEnd(upgradesRoot, tracks.Battery, position, environment.CalculateTotalTiles());
        return new GameContent(palette, orders, particles, position, settings, tracks, treasures, environment, displays, effects, skins, entities, scene, screens);
    }

    /// <summary>Only the palette, for what draws in the game's colours without the rest of its content.</summary>
    /// <exception cref="ContentException">The palette is missing, malformed, or lacks a colour the code draws with.</exception>
    public static Palette LoadPalette(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return PaletteFile.Read(Open(dataFolder, PaletteFile.FileName));
    }

    /// <summary>Only the palette's effects, for what plays them without the rest of the content.</summary>
    /// <exception cref="ContentException">The effects are missing, malformed, or name a colour the palette lacks.</exception>
    public static ParticlePresets LoadParticles(string dataFolder, Palette palette)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(palette);
        return EffectsFile.Read(Open(dataFolder, EffectsFile.FileName), palette);
    }

    internal static string DisplayPath(string fileName) => DisplayFolder + "/" + fileName;

    private static Func<string, Sprite?> SpriteFinder(SpriteRegistry sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        return name => sprites.TryGet(name, out Sprite? sprite) ? sprite : null;
    }

    private static Func<string, AudioClip?> ClipFinder(SoundLibrary sounds)
    {
        ArgumentNullException.ThrowIfNull(sounds);
        return name => sounds.Contains(name) ? sounds.Get(name) : null;
    }

    /// <summary>
    /// Values the run reads as counts or rates: a bag of no items or a battery of no time ends every run
    /// at once, and a depth level beyond the distributions has no table to draw from.
    /// </summary>
    private static void CheckTrackValues(DataNode root, UpgradeTracks tracks, int distributionCount)
    {
        CheckEachLevel(root, "bagSize", tracks.BagSize, value => value >= 1f ? null : "the bag must hold at least 1 item");
        CheckEachLevel(root, "battery", tracks.Battery, value => value > 0f ? null : "the battery must last longer than 0 seconds");
        CheckEachLevel(root, "detectionRate", tracks.DetectionRate, value => value > 0f ? null : "detection must advance faster than 0");
        CheckEachLevel(root, "depth", tracks.Depth, value =>
        {
            int level = (int)value;
            return value >= 0f && level < distributionCount
                ? null
                : FormattableString.Invariant($"depth level {level} has no treasure distribution ({DisplayPath(TreasuresFile.FileName)} has {distributionCount})");
        });
    }

    private static void CheckEachLevel(DataNode root, string field, UpgradeableProperty track, Func<float, string?> problemOf)
    {
        for (int level = 0; level < track.Ladder.Count; level++)
        {
            string? problem = problemOf(track.Ladder[level].Value);
            if (problem is not null)
            {
                throw root.Field(field).Field("ladder").Items()[level].Field("value").Error(problem);
            }
        }
    }

    /// <summary>The final chest ends the run only if a full battery can carry the detector to it.</summary>
    private static void CheckBatteryReachesTheEnd(DataNode root, Battery battery, Position position, float totalTiles)
    {
        int last = battery.Ladder.Count - 1;
        float seconds = battery.Ladder[last].Value;
        float reach = position.Reach(seconds);
        float worldLength = Position.WorldLength(totalTiles);
        if (reach < worldLength)
        {
            throw root.Field("battery").Field("ladder").Items()[last].Field("value").Error(string.Create(
                CultureInfo.InvariantCulture,
                $"the last level's {seconds} seconds at {position.MoveSpeed} units/s cover {reach:0.##} units, short of the world's {worldLength:0.##}"));
        }
    }

    private DataNode Open(string fileName) => Open(dataFolder, fileName);

    private static DataNode Open(string dataFolder, string fileName)
    {
        string display = DisplayPath(fileName);
        string path = Path.Combine(dataFolder, fileName);
        string text;
        try
        {
            // A link out of the folder would read, and echo in its error messages, any file on the machine.
            if (File.Exists(path) && !ContainedPath.IsInside(dataFolder, path))
            {
                throw new ContentException(display, string.Empty, $"the file is a link to somewhere outside {DisplayFolder}; the data must lie inside it");
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(display, string.Empty, "the file is missing", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, string.Empty, "the file cannot be read (" + e.Message + ")", e);
        }

        return DataNode.Parse(display, text);
    }
}
