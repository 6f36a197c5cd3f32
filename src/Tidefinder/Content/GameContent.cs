using System.Collections.ObjectModel;
using Tidefinder.Art;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.World;
using Environment = Tidefinder.World.Environment;

namespace Tidefinder.Content;

/// <summary>
/// The shared assets made from the project's data: one of each, alive for the whole application. They
/// are built unloaded; <see cref="Load"/> lets the ones that persist something read it, and lets the
/// settings listen for the remote configuration.
/// </summary>
public sealed class GameContent
{
    private readonly Dictionary<string, SoundEffect> soundsByName;
    private readonly Treasure[] _treasures;

    internal GameContent(
        Palette palette,
        DrawOrders drawOrders,
        ParticlePresets particles,
        Position position,
        Settings settings,
        UpgradeTracks tracks,
        Treasures catalogue,
        Environment environment,
        int tileDisplays,
        IReadOnlyList<SoundEffect> soundEffects,
        LoadedSkins skins,
        EntityTuning entities,
        SceneTuning scene,
        ScreenLayouts screens)
    {
        Palette = palette;
        DrawOrders = drawOrders;
        Particles = particles;
        Position = position;
        Settings = settings;
        Upgrades = tracks;
        Armor = tracks.Armor;
        BagSize = tracks.BagSize;
        Battery = tracks.Battery;
        Depth = tracks.Depth;
        DetectionRate = tracks.DetectionRate;
        Tracks = new ReadOnlyCollection<UpgradeableProperty>([Armor, BagSize, Battery, Depth, DetectionRate]);
        Treasures = catalogue;
        Environment = environment;
        TileDisplays = tileDisplays;
        SoundEffects = new ReadOnlyCollection<SoundEffect>([.. soundEffects]);
        soundsByName = new Dictionary<string, SoundEffect>(StringComparer.Ordinal);
        foreach (SoundEffect effect in SoundEffects)
        {
            soundsByName.Add(effect.Name, effect);
        }

        _treasures = [.. catalogue.Items];
        Skins = skins.Skins;
        DetectingSounds = skins.DetectingSounds;
        Entities = entities;
        Scene = scene;
        Screens = screens;
    }

    /// <summary>The art's colours, as palette.json names them.</summary>
    public Palette Palette { get; }

    /// <summary>Where the screens put their pictures, buttons and labels, as screens.json places them.</summary>
    public ScreenLayouts Screens { get; }
    /// <summary>Where everything drawn sits in the draw order, as draw_orders.json gives it.</summary>
    public DrawOrders DrawOrders { get; }

    /// <summary>The effects the scene plays, in the palette's colours.</summary>
    public ParticlePresets Particles { get; }

    public Position Position { get; }

    public Settings Settings { get; }

    /// <summary>The five tracks together, as the run controller takes them.</summary>
    public UpgradeTracks Upgrades { get; }

    public Armor Armor { get; }

    public BagSize BagSize { get; }

    public Battery Battery { get; }

    public Depth Depth { get; }

    public DetectionRate DetectionRate { get; }

    /// <summary>The five tracks in the order the shop lists them by default: armour, bag, battery, depth, detection.</summary>
    public IReadOnlyList<UpgradeableProperty> Tracks { get; }

    public Treasures Treasures { get; }

    public Environment Environment { get; }

    /// <summary>How many tile displays the scroller stacks; the world's first zone was checked against it.</summary>
    public int TileDisplays { get; }

    /// <summary>Every effect, in the order the audio controller gives them players.</summary>
    public IReadOnlyList<SoundEffect> SoundEffects { get; }

    /// <summary>The six detector skins and the one being worn.</summary>
    public Skins Skins { get; }

    /// <summary>The sound each skin plays while the detector detects, as skins.json names it; one per skin.</summary>
    public IReadOnlyDictionary<SkinType, SoundEffect> DetectingSounds { get; }

    /// <summary>Each entity's tuning, as entities.json gives it.</summary>
    public EntityTuning Entities { get; }

    /// <summary>The run scene's own layout, tuning, pictures and sounds, as scene.json gives them.</summary>
    public SceneTuning Scene { get; }

    /// <summary>The effect of that name in sounds.json.</summary>
    /// <exception cref="ContentException">No effect has that name: the scene asks for a sound the data lacks.</exception>
    public SoundEffect Sound(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return soundsByName.TryGetValue(name, out SoundEffect? effect)
            ? effect
            : throw new ContentException(ContentLoader.DisplayPath(SoundsFile.FileName), "effects", $"no effect named '{name}', which the scene needs");
    }

    /// <summary>Reads saved levels and counts and subscribes the settings; each asset loads at most once until unloaded.</summary>
    public void Load()
    {
        foreach (UpgradeableProperty track in Tracks)
        {
            track.Load();
        }

        foreach (Treasure treasure in _treasures)
        {
            treasure.Load();
        }

        // After the tracks and treasures the skins read. Skins loads each skin before it reads the worn
        // one, and each skin loads what its requirement reads (wallet, depth, sodas, catalogue) before
        // its unlock check, so no unlock is judged against a default whatever the order here.
        Skins.Load();
        Settings.Load();
    }

    public void Unload()
    {
        Settings.Unload();
        Skins.Unload();
        IReadOnlyList<Skin> all = Skins.All;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            all[i].Unload();
        }

        foreach (Treasure treasure in _treasures)
        {
            treasure.Unload();
        }

        foreach (UpgradeableProperty track in Tracks)
        {
            track.Unload();
        }
    }
}
