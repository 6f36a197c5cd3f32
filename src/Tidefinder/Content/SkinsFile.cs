using System.Numerics;
using Tidefinder.Art;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.Content;

/// <summary>
/// skins.json: the six detector skins, each under its own field. Every skin names its title, the text
/// shown while it is locked, whether it is earned (its unlock is saved) or owned from the start, its
/// trophy-room icon, the detector's four looks by damage and the effect played while it detects. The
/// skins with a requirement carry its numbers; the depth level that unlocks the explorer is the game's
/// own rule, not data.
/// <code>
/// { "classic": { "title": "Classic", "requirement": "Yours from the start", "earned": false,
///                "icon": "detector/classic_icon", "full": "detector/classic_full", "damage1": "...",
///                "damage2": "...", "destroyed": "...",
///                "detecting": { "preset": "sparkle", "sprite": "effects/sand_grain", "tint": "#f6d892",
///                               "offset": [ 0, 0 ], "sound": "detecting" } },
///   "elektro": { ..., "requiredBalance": 50000 },
///   "hydrator": { ..., "quantityToCollect": 25, "sodas": [ "fizz_cola", "lemon_zing" ] }, ... }
/// </code>
/// The effect's offset is measured from the coil's centre; its sound is an effect of sounds.json.
/// </summary>
internal static class SkinsFile
{
    public const string FileName = "skins.json";

    // Further from the coil than this and the effect would play off the detector.
    private const float MaxOffset = 3f;

    private static readonly string[] CommonFields = ["title", "requirement", "earned", "icon", "full", "damage1", "damage2", "destroyed", "detecting"];

    /// <param name="effectsOrder">The draw order of the detection effects, among the detector's layers.</param>
    public static LoadedSkins Read(DataNode root, ContentSources sources, ParticlePresets particles, int effectsOrder, PreferenceStore store, Wallet wallet, Depth depth, Treasures treasures, IReadOnlyList<SoundEffect> effects)
    {
        root.ExpectFields("classic", "midas", "explorer", "hydrator", "elektro", "plunderer");
        var sounds = new Dictionary<SkinType, SoundEffect>();

        DataNode node = root.Field("classic");
        node.ExpectFields(CommonFields);
        Looks looks = ReadLooks(node, sources, particles, effectsOrder, effects, sounds, SkinType.Classic);
        var classic = Dress(new Classic(nameof(Classic), store, Earned(node, mustBe: null)), looks);

        node = root.Field("midas");
        node.ExpectFields(CommonFields);
        looks = ReadLooks(node, sources, particles, effectsOrder, effects, sounds, SkinType.Midas);
        var midas = Dress(new Midas(nameof(Midas), store, Earned(node, mustBe: true)), looks);

        node = root.Field("explorer");
        node.ExpectFields(CommonFields);
        looks = ReadLooks(node, sources, particles, effectsOrder, effects, sounds, SkinType.Explorer);
        Earned(node, mustBe: true);
        var explorer = Dress(new Explorer(nameof(Explorer), store, depth), looks);

        node = root.Field("hydrator");
        node.ExpectFields([.. CommonFields, "quantityToCollect", "sodas"]);
        looks = ReadLooks(node, sources, particles, effectsOrder, effects, sounds, SkinType.Hydrator);
        Earned(node, mustBe: true);
        int quantity = node.Field("quantityToCollect").Int(min: 1);
        (Treasure soda1, Treasure soda2) = Sodas(node.Field("sodas"), treasures);
        var hydrator = Dress(new Hydrator(nameof(Hydrator), store, quantity, soda1, soda2), looks);

        node = root.Field("elektro");
        node.ExpectFields([.. CommonFields, "requiredBalance"]);
        looks = ReadLooks(node, sources, particles, effectsOrder, effects, sounds, SkinType.Elektro);
        Earned(node, mustBe: true);
        int balance = node.Field("requiredBalance").Int(min: 1);
        var elektro = Dress(new Elektro(nameof(Elektro), store, wallet, balance), looks);

        node = root.Field("plunderer");
        node.ExpectFields(CommonFields);
        looks = ReadLooks(node, sources, particles, effectsOrder, effects, sounds, SkinType.Plunderer);
        Earned(node, mustBe: true);
        var plunderer = Dress(new Plunderer(nameof(Plunderer), store, treasures), looks);

        var skins = new Skins(nameof(Skins), store, classic, elektro, explorer, hydrator, midas, plunderer);
        return new LoadedSkins(skins, sounds);
    }

    private static T Dress<T>(T skin, Looks looks)
        where T : Skin
    {
        skin.Title = looks.Title;
        skin.Requirement = looks.Requirement;
        skin.Icon = looks.Icon;
        skin.DetectorFull = looks.Full;
        skin.DetectorDamage1 = looks.Damage1;
        skin.DetectorDamage2 = looks.Damage2;
        skin.DetectorDestroyed = looks.Destroyed;
        skin.DetectingParticles = looks.Detecting;
        return skin;
    }

    /// <summary>A skin with a requirement is earned by definition; the two owned ones may be either.</summary>
    private static bool Earned(DataNode skin, bool? mustBe)
    {
        DataNode field = skin.Field("earned");
        bool earned = field.Bool();
        if (mustBe is { } required && earned != required)
        {
            throw field.Error("a skin unlocked by a requirement is always earned: its unlock is saved");
        }

        return earned;
    }

    private static Looks ReadLooks(DataNode skin, ContentSources sources, ParticlePresets particles, int effectsOrder, IReadOnlyList<SoundEffect> effects, Dictionary<SkinType, SoundEffect> sounds, SkinType type)
    {
        var looks = new Looks
        {
            Title = skin.Field("title").String(),
            Requirement = skin.Field("requirement").String(),
            Icon = sources.Sprite(skin.Field("icon")),
            Full = sources.Sprite(skin.Field("full")),
            Damage1 = sources.Sprite(skin.Field("damage1")),
            Damage2 = sources.Sprite(skin.Field("damage2")),
            Destroyed = sources.Sprite(skin.Field("destroyed")),
        };

        DataNode effect = skin.Field("detecting");
        effect.ExpectFields("preset", "sprite", "tint", "offset", "sound");
        ParticleSettings settings = Preset(particles, effect.Field("preset"), Tint(effect.OptionalField("tint")));
        Sprite? particle = effect.OptionalField("sprite") is { } spriteNode ? sources.Sprite(spriteNode) : null;
        Vector2 offset = effect.OptionalField("offset") is { } offsetNode ? Offset(offsetNode) : Vector2.Zero;
        sounds.Add(type, SoundsFile.Find(effect.Field("sound"), effects));
        looks.Detecting = new Prefab(type + " detecting", obj =>
        {
            obj.Transform.LocalPosition = new Vector3(offset, 0f);
            ParticleEmitter emitter = obj.AddComponent<ParticleEmitter>();
            emitter.Sprite = particle;
            emitter.SortOrder = effectsOrder;
            emitter.Settings = settings;
        });
        return looks;
    }

    private static ParticleSettings Preset(ParticlePresets particles, DataNode node, Color tint)
    {
        string name = node.String();

        // The detection plays for as long as the coil stays over a site, so a one-shot effect would go quiet.
        return particles.TryGet(name, out ParticleEffect? effect)
            ? effect.Tinted(tint) with { Looping = true, PlayOnEnable = true }
            : throw node.Error($"unknown preset '{name}' (expected one of {string.Join(", ", particles.Names)})");
    }

    /// <summary>No tint is white, which leaves a preset's own colours.</summary>
    private static Color Tint(DataNode? node) => node is null ? Color.White : node.Color();

    private static Vector2 Offset(DataNode node)
    {
        IReadOnlyList<DataNode> items = node.Items(minCount: 2);
        if (items.Count > 2)
        {
            throw node.Error("expected two numbers, x and y");
        }

        return new Vector2(items[0].Float(-MaxOffset, MaxOffset), items[1].Float(-MaxOffset, MaxOffset));
    }

    private static (Treasure First, Treasure Second) Sodas(DataNode node, Treasures treasures)
    {
        IReadOnlyList<DataNode> items = node.Items(minCount: 2);
        if (items.Count > 2)
        {
            throw node.Error("expected exactly two treasures, the two sodas counted together");
        }

        Treasure first = FindTreasure(items[0], treasures);
        Treasure second = FindTreasure(items[1], treasures);
        return ReferenceEquals(first, second)
            ? throw items[1].Error($"the same treasure '{first.Id}' twice would count each can double")
            : (first, second);
    }

    private static Treasure FindTreasure(DataNode node, Treasures treasures)
    {
        string id = node.String();
        List<Treasure> items = treasures.Items;
        foreach (Treasure item in items)
        {
            if (string.Equals(item.Id, id, StringComparison.Ordinal))
            {
                return item;
            }
        }

        throw node.Error($"unknown treasure '{id}' (no such id in {ContentLoader.DisplayPath(TreasuresFile.FileName)})");
    }

    /// <summary>What every skin has, read before its requirement so complaints come in the order of the fields.</summary>
    private sealed class Looks
    {
        public required string Title { get; init; }

        public required string Requirement { get; init; }

        public required Sprite Icon { get; init; }

        public required Sprite Full { get; init; }

        public required Sprite Damage1 { get; init; }

        public required Sprite Damage2 { get; init; }

        public required Sprite Destroyed { get; init; }

        public Prefab? Detecting { get; set; }
    }
}
