using Tidefinder.Art;
using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.Content;

/// <summary>
/// The project's content folder beside the sources, and loaders over it whose pictures and sounds are
/// stand-ins: the data's own rules can be checked without waiting for the art or synthesising audio.
/// The real sounds are here too, synthesised once, for the tests that check them.
/// </summary>
internal static class ContentFolders
{
    private static readonly Lazy<SoundLibrary> RealSoundLibrary = new(() => SoundLibrary.LoadFolder(Sounds, new FailingLog()));
    private static readonly Lazy<Palette> RealPalette = new(() => ContentLoader.LoadPalette(Data));

    public static string Data => RepositoryContent.Data;

    public static string Sprites => RepositoryContent.Sprites;

    public static string Sounds => RepositoryContent.Sounds;

    /// <summary>The real palette, read once.</summary>
    public static Palette Palette => RealPalette.Value;

    /// <summary>The game's effects in the real palette's colours.</summary>
    public static ParticlePresets Particles { get; } = ContentLoader.LoadParticles(Data, Palette);

    public static Prefab EntityTemplate { get; } = new("Entities", _ => { });

    /// <summary>The real sounds, synthesised once for every test that needs them; any file the library cannot use fails the test.</summary>
    public static SoundLibrary RealSounds => RealSoundLibrary.Value;

    /// <summary>Loads with a store and a wallet of their own, or over <paramref name="store"/> when given.</summary>
    public static GameContent Load(string dataFolder, StandIns? standIns = null, PreferenceStore? store = null)
    {
        store ??= new MemoryPreferenceStore();
        return Loader(dataFolder, standIns ?? new StandIns(), store).Load(EntityTemplate, new Wallet(nameof(Wallet), store));
    }

    /// <summary>The real screens' layouts, with a blank picture for every name they ask for.</summary>
    public static ScreenLayouts Screens() => Load(Data).Screens;

    public static ContentLoader Loader(string dataFolder, StandIns standIns, PreferenceStore? store = null, RemoteConfig? remoteConfig = null) =>
        new(dataFolder, standIns.Sprite, standIns.Clip, store ?? new MemoryPreferenceStore(), remoteConfig ?? new OfflineRemoteConfig(), new SeededRandom(1));

    /// <summary>Every picture (group/name) under content/sprites, as the registry names them.</summary>
    public static HashSet<string> DrawnSprites() =>
        [.. Directory.GetFiles(Sprites, "*.svg", SearchOption.AllDirectories)
            .Select(file => Path.ChangeExtension(Path.GetRelativePath(Sprites, file), null).Replace(Path.DirectorySeparatorChar, '/'))];

    public static HashSet<string> SoundFiles() => [.. Directory.GetFiles(Sounds, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()];

    /// <summary>
    /// Makes a blank picture or a silent clip for each name asked for, recording the names; a name
    /// outside the known set (when one is given) finds nothing, as a missing file would.
    /// </summary>
    internal sealed class StandIns
    {
        public ISet<string>? KnownSprites { get; init; }

        public ISet<string>? KnownSounds { get; init; }

        public SortedSet<string> AskedSprites { get; } = new(StringComparer.Ordinal);

        public SortedSet<string> AskedSounds { get; } = new(StringComparer.Ordinal);

        public Sprite? Sprite(string name)
        {
            AskedSprites.Add(name);
            return KnownSprites is null || KnownSprites.Contains(name) ? new Sprite(name, 1f, 1f) : null;
        }

        public AudioClip? Clip(string name)
        {
            AskedSounds.Add(name);
            return KnownSounds is null || KnownSounds.Contains(name) ? new AudioClip(name, new short[8], ClipSynthesizer.SampleRate) : null;
        }
    }
}
