/*
 * Turns the root node of the entity data into one EntityTuning, or throws at the first fault, so
 * no partly filled tuning gets out. Read hands each section to a reader of its own, and the
 * readers share the DataNode checks, the sprite lookup in ContentSources and, where an entity has
 * a sound, the effects list. A reader first calls ExpectFields, which rejects unknown and repeated
 * names, and then Field, which rejects absent or null ones, so a section must hold exactly the
 * fields listed. Nothing is kept between calls, and no default fills a gap.
 */
using Tidefinder.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.World;

namespace Tidefinder.Content;

/// <summary>
/// entities.json: every entity's pictures and sounds, and the tuning of those with behaviour of their
/// own: speeds, ranges and trigger areas, in world units, seconds and degrees. Pictures must be drawn
/// and sounds must be effects of sounds.json; a list of frames is written out in full.
/// <code>
/// { "redCrab": { "walk": [ "entities/red_crab_1", ... ], "moveSpeed": 0.35, ... }, "parrot": { "sprite": ..., "radius": 1.5, ... },
///   "bomb": { "sprite": ..., "explosion": ..., "detectionRate": 1 }, "beachBall": { "sprite": ..., "area": { "depth": 1, "ahead": 1.5 } },
///   "blueCrab": { "sprite": ..., "scuttle": [ ... ], "sound": "crab_scurry", ..., "area": { "width": 4.5, "depth": 4, "ahead": 1 } },
///   "cannon": { "sprite": ..., "muzzleFlash": ..., "ball": ..., "sound": ..., ... }, "sandCastle": { ... }, "watermelon": { ..., "area": { "width": 22, "depth": 1, "beyondLanding": 2.5 } },
///   "jungleTree": { "sprites": [ ... ] }, "tutorial": { "treasure": ..., "obstacle": ... },
///   "standing": { "Tree": "entities/palm_tree", ... } }
/// </code>
/// </summary>
internal static class EntitiesFile
{
    public const string FileName = "entities.json";

    /// <summary>The types with no behaviour of their own: each is a picture and its outline, named in "standing" as world.json names it.</summary>
    private static readonly string[] StandingTypes =
    [
        nameof(EntityType.Tree),
        nameof(EntityType.SpecialTree),
        nameof(EntityType.Map),
        nameof(EntityType.Umbrella),
        nameof(EntityType.SurfboardBlue),
        nameof(EntityType.SurfboardPink),
        nameof(EntityType.SurfboardRed),
        nameof(EntityType.SurfboardYellow),
        nameof(EntityType.Spikes),
    ];

    /// <summary>
    /// The effects have to be read before this runs, since four of the sections look their sound up
    /// among them. Arguments are evaluated in the order written, so with several faults in the data
    /// the one reported is in the earliest section here, not the earliest in the file.
    /// </summary>
    public static EntityTuning Read(DataNode root, ContentSources sources, IReadOnlyList<SoundEffect> effects)
    {
        // Checking names before reading any value makes a typo show up under its own name: "parot"
        // is reported as an unknown field, rather than "parrot" as a missing one.
        root.ExpectFields("redCrab", "parrot", "bomb", "beachBall", "blueCrab", "cannon", "sandCastle", "watermelon", "jungleTree", "tutorial", "standing");
        return new EntityTuning(
            Standing(root.Field("standing"), sources),
            Tutorial(root.Field("tutorial"), sources),
            JungleTree(root.Field("jungleTree"), sources),
            RedCrab(root.Field("redCrab"), sources),
            Parrot(root.Field("parrot"), sources),
            Bomb(root.Field("bomb"), sources),
            BeachBall(root.Field("beachBall"), sources),
            BlueCrab(root.Field("blueCrab"), sources, effects),
            Cannon(root.Field("cannon"), sources, effects),
            SandCastle(root.Field("sandCastle"), sources, effects),
            Watermelon(root.Field("watermelon"), sources, effects));
    }

    /// <summary>
    /// Builds the picture table from StandingTypes, which serves both as the allowed names and as
    /// the list to read. A type added there becomes required in the data at once. Names match by
    /// exact case, so "tree" is refused where "Tree" is expected.
    /// </summary>
    private static Dictionary<EntityType, Sprite> Standing(DataNode node, ContentSources sources)
    {
        node.ExpectFields(StandingTypes);
        var pictures = new Dictionary<EntityType, Sprite>();
        foreach (string type in StandingTypes)
        {
            // The parse cannot fail on the data's account: the string comes from nameof on the
            // enum's own members, not from the file.
            pictures.Add(Enum.Parse<EntityType>(type), sources.Sprite(node.Field(type)));
        }

        return pictures;
    }

    /// <summary>
    /// Both arguments are sprites, so the compiler would not notice them swapped; their order must
    /// follow the record's.
    /// </summary>
    private static EntityTuning.TutorialSetup Tutorial(DataNode node, ContentSources sources)
    {
        node.ExpectFields("treasure", "obstacle");
        return new EntityTuning.TutorialSetup(sources.Sprite(node.Field("treasure")), sources.Sprite(node.Field("obstacle")));
    }

    /// <summary>
    /// At least one picture is required, as one is picked per tile. An empty list fails with "needs
    /// at least 1 entry, has 0", and a bad name is reported at its index, such as
    /// jungleTree.sprites[2].
    /// </summary>
    private static EntityTuning.JungleTreeSetup JungleTree(DataNode node, ContentSources sources)
    {
        node.ExpectFields("sprites");
        return new EntityTuning.JungleTreeSetup(sources.Sprites(node.Field("sprites"), minCount: 1));
    }

    /// <summary>
    /// The four numbers go in by position and share a type, so their order must stay that of
    /// RedCrabSetup. The lower bound is inclusive: 0 loads, while -0.1 is reported as outside the
    /// range.
    /// </summary>
    private static EntityTuning.RedCrabSetup RedCrab(DataNode node, ContentSources sources)
    {
        node.ExpectFields("walk", "moveSpeed", "speedRange", "moveRange", "frameTime");
        return new EntityTuning.RedCrabSetup(
            sources.Sprites(node.Field("walk"), minCount: 1),
            node.Field("moveSpeed").Float(min: 0f),
            node.Field("speedRange").Float(min: 0f),
            node.Field("moveRange").Float(min: 0f),
            node.Field("frameTime").Float(min: 0f));
    }

    /// <summary>
    /// The radius is a distance and may not be negative; the rotate speeds take either sign.
    /// </summary>
    private static EntityTuning.ParrotSetup Parrot(DataNode node, ContentSources sources)
    {
        node.ExpectFields("sprite", "radius", "minRotateSpeed", "maxRotateSpeed");
        return new EntityTuning.ParrotSetup(
            sources.Sprite(node.Field("sprite")),
            node.Field("radius").Float(min: 0f),
            node.Field("minRotateSpeed").Float(),
            node.Field("maxRotateSpeed").Float());
    }

    private static EntityTuning.BombSetup Bomb(DataNode node, ContentSources sources)
    {
        node.ExpectFields("sprite", "explosion", "detectionRate");
        return new EntityTuning.BombSetup(
            sources.Sprite(node.Field("sprite")),
            sources.Sprite(node.Field("explosion")),
            node.Field("detectionRate").Float(min: 0f));
    }

    /// <summary>
    /// The area is read here, not through Area, because this one has no width: the band spans the
    /// whole beach. A "width" given anyway fails as an unknown field at beachBall.area.width.
    /// </summary>
    private static EntityTuning.BeachBallSetup BeachBall(DataNode node, ContentSources sources)
    {
        node.ExpectFields("sprite", "xOffset", "rotateSpeed", "area");
        DataNode area = node.Field("area");
        area.ExpectFields("depth", "ahead");
        return new EntityTuning.BeachBallSetup(
            sources.Sprite(node.Field("sprite")),
            node.Field("xOffset").Float(),
            node.Field("rotateSpeed").Float(),
            area.Field("depth").Float(min: 0f),
            area.Field("ahead").Float());
    }

    /// <summary>
    /// The record's order differs from the field list's: the sound is named third in the data's
    /// fields but passed last, after the area.
    /// </summary>
    private static EntityTuning.BlueCrabSetup BlueCrab(DataNode node, ContentSources sources, IReadOnlyList<SoundEffect> effects)
    {
        node.ExpectFields("sprite", "scuttle", "sound", "spawnRange", "moveRange", "frameTime", "area");
        return new EntityTuning.BlueCrabSetup(
            sources.Sprite(node.Field("sprite")),
            sources.Sprites(node.Field("scuttle"), minCount: 1),
            node.Field("spawnRange").Float(min: 0f),
            node.Field("moveRange").Float(min: 0f),
            node.Field("frameTime").Float(min: 0f),
            Area(node.Field("area")),
            SoundsFile.Find(node.Field("sound"), effects));
    }

    /// <summary>
    /// The nested "body" object is flattened into the record's BodyWidth and BodyDepth, and needs
    /// its own ExpectFields because the outer check sees only the name "body". Lane distances and
    /// body sizes must be zero or more, while muzzleFlashY is an offset from the pivot and may be
    /// negative.
    /// </summary>
    private static EntityTuning.CannonSetup Cannon(DataNode node, ContentSources sources, IReadOnlyList<SoundEffect> effects)
    {
        node.ExpectFields("sprite", "muzzleFlash", "ball", "sound", "sideLaneInner", "sideLaneOuter", "middleLaneHalfWidth", "body", "muzzleFlashY", "area");
        DataNode body = node.Field("body");
        body.ExpectFields("width", "depth");
        return new EntityTuning.CannonSetup(
            sources.Sprite(node.Field("sprite")),
            sources.Sprite(node.Field("muzzleFlash")),
            sources.Sprite(node.Field("ball")),
            SoundsFile.Find(node.Field("sound"), effects),
            node.Field("sideLaneInner").Float(min: 0f),
            node.Field("sideLaneOuter").Float(min: 0f),
            node.Field("middleLaneHalfWidth").Float(min: 0f),
            body.Field("width").Float(min: 0f),
            body.Field("depth").Float(min: 0f),
            node.Field("muzzleFlashY").Float(),
            Area(node.Field("area")));
    }

    /// <summary>
    /// The start offset may have either sign, so it carries no lower bound.
    /// </summary>
    private static EntityTuning.SandCastleSetup SandCastle(DataNode node, ContentSources sources, IReadOnlyList<SoundEffect> effects)
    {
        node.ExpectFields("sprite", "sound", "startOffset", "area");
        return new EntityTuning.SandCastleSetup(
            sources.Sprite(node.Field("sprite")),
            node.Field("startOffset").Float(),
            Area(node.Field("area")),
            SoundsFile.Find(node.Field("sound"), effects));
    }

    /// <summary>
    /// This area is measured from the landing spot, not the pivot, so it has "beyondLanding" in
    /// place of "ahead" and cannot go through Area. Offsets and rotations may be negative; the
    /// area's width and depth may not.
    /// </summary>
    private static EntityTuning.WatermelonSetup Watermelon(DataNode node, ContentSources sources, IReadOnlyList<SoundEffect> effects)
    {
        node.ExpectFields("sprite", "splash", "sound", "xOffset", "yOffset", "startRotate", "endRotate", "area");
        DataNode area = node.Field("area");
        area.ExpectFields("width", "depth", "beyondLanding");
        return new EntityTuning.WatermelonSetup(
            sources.Sprite(node.Field("sprite")),
            sources.Sprite(node.Field("splash")),
            SoundsFile.Find(node.Field("sound"), effects),
            node.Field("xOffset").Float(),
            node.Field("yOffset").Float(),
            node.Field("startRotate").Float(),
            node.Field("endRotate").Float(),
            area.Field("width").Float(min: 0f),
            area.Field("depth").Float(min: 0f),
            area.Field("beyondLanding").Float());
    }

    /// <summary>
    /// Reads the trigger box shared by the blue crab, the cannon and the sand castle. { "width":
    /// 4.5, "depth": 4, "ahead": 1 } becomes Area(4.5, 4, 1). The sizes must be zero or more, but
    /// "ahead" is a signed distance, and a negative one puts the box on the far side of the pivot
    /// from the coil.
    /// </summary>
    private static EntityTuning.Area Area(DataNode node)
    {
        node.ExpectFields("width", "depth", "ahead");
        return new EntityTuning.Area(node.Field("width").Float(min: 0f), node.Field("depth").Float(min: 0f), node.Field("ahead").Float());
    }
}
