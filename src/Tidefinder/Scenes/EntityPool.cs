using System.Numerics;
using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.World;

namespace Tidefinder.Scenes;

/// <summary>
/// The template of one tile's entity pool: an <see cref="EntityList"/> on the root and, below it, as many
/// entities of each type as one layout of the world uses at most. The world is read from the content,
/// which itself is made with this template, so the pool is sized when the first tile clones it.
/// </summary>
/// <remarks>
/// Pool order is layout order: types in the order the world first names them, so the same data always
/// builds the same pool and a seeded run replays exactly.
/// </remarks>
public sealed class EntityPool
{
    public const string TemplateName = "Entities";

    /// <summary>Draw order: buried sites lie under everything standing on the sand.</summary>
    public const int BuriedOrder = 10;

    public const int StandingOrder = 20;

    public const int FlyingOrder = 25;

    // The red crab's walk: a slow scuttle most of the beach wide, a picture every eighth of a second.
    private const float CrabMoveSpeed = 0.35f;
    private const float CrabSpeedRange = 0.1f;
    private const float CrabMoveRange = 3.5f;
    private const float CrabFrameTime = 0.12f;

    // The parrot circles this far from its spawn, at a lazy pace.
    private const float ParrotRadius = 1.5f;
    private const float ParrotMinRotateSpeed = 35f;
    private const float ParrotMaxRotateSpeed = 65f;

    /// <summary>A bomb arms a little faster than the first detection level digs, so it is a real threat.</summary>
    private const float BombDetectionRate = 1.0f;

    private readonly SceneAssets assets;
    private readonly Func<string, Sprite> sprite;
    private GameContent? content;

    /// <param name="sprite">Finds a picture by its name under the sprites folder, or throws the content's fault.</param>
    public EntityPool(SceneAssets assets, Func<string, Sprite> sprite)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(sprite);
        this.assets = assets;
        this.sprite = sprite;
        Template = new Prefab(TemplateName, Build);
    }

    public Prefab Template { get; }

    /// <summary>The loaded content the entities refer to; set before the first tile clones the template.</summary>
    public GameContent Content
    {
        get => content ?? throw new InvalidOperationException("The entity pool was cloned before the content was loaded.");
        set => content = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Each type the world's layouts use, with the most of it any one layout holds, in first-use order.</summary>
    public static List<(EntityType Type, int Count)> Demand(World.Environment world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var demand = new List<(EntityType Type, int Count)>();
        var inLayout = new Dictionary<EntityType, int>();
        foreach (Region region in world.Regions)
        {
            foreach (Zone zone in region.Zones)
            {
                foreach (TileLayout layout in zone.Layouts)
                {
                    inLayout.Clear();
                    foreach (EntitySpawn spawn in layout.Spawns)
                    {
                        inLayout[spawn.Entity] = inLayout.GetValueOrDefault(spawn.Entity) + 1;
                    }

                    foreach ((EntityType type, int count) in inLayout)
                    {
                        int index = demand.FindIndex(entry => entry.Type == type);
                        if (index < 0)
                        {
                            demand.Add((type, count));
                        }
                        else if (demand[index].Count < count)
                        {
                            demand[index] = (type, count);
                        }
                    }
                }
            }
        }

        return demand;
    }

    private static SpriteRenderer Picture(SceneObject obj, Sprite? picture, int order)
    {
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = picture;
        renderer.SortOrder = order;
        return renderer;
    }

    private static PolygonCollider2D Outline(SceneObject obj, Sprite picture, bool trigger)
    {
        PolygonCollider2D collider = obj.AddComponent<PolygonCollider2D>();
        collider.SetPathsFromSprite(picture);
        collider.IsTrigger = trigger;
        return collider;
    }

    private void Build(SceneObject root)
    {
        GameContent loaded = Content;
        var entities = new List<EntityController>();
        foreach ((EntityType type, int count) in Demand(loaded.Environment))
        {
            for (int i = 0; i < count; i++)
            {
                SceneObject obj = root.Scene.CreateObject(type.ToString(), root);
                EntityController entity = AddEntity(obj, type, loaded);
                entity.Entity = type;
                entities.Add(entity);
            }
        }

        root.AddComponent<EntityList>().Entities = entities;
    }

    private EntityController AddEntity(SceneObject obj, EntityType type, GameContent loaded) => type switch
    {
        EntityType.Treasure => AddTreasure(obj, loaded),
        EntityType.Bomb => AddBomb(obj),
        EntityType.SmallObstacle => AddSmallObstacle(obj, loaded),
        EntityType.TutorialTreasure => AddTutorialPiece(obj, "entities/hint_hold"),
        EntityType.TutorialObstacle => AddTutorialPiece(obj, "entities/hint_drag_1"),
        EntityType.CrabRed => AddRedCrab(obj),
        EntityType.Parrot => AddParrot(obj),
        EntityType.JungleTree => AddJungleTree(obj),
        _ => AddStanding(obj, PictureOf(type)),
    };

    /// <summary>The one picture of a type that has no behaviour of its own yet; its outline is its solid collider.</summary>
    private string PictureOf(EntityType type) => type switch
    {
        EntityType.Tree => "entities/palm_tree",
        EntityType.SpecialTree => "entities/special_tree",
        EntityType.Map => "entities/map",
        EntityType.Umbrella => "entities/umbrella",
        EntityType.BeachBall => "entities/beach_ball",
        EntityType.Watermelon => "entities/watermelon",
        EntityType.SandCastle => "entities/sand_castle",
        EntityType.SurfboardBlue => "entities/surfboard_blue",
        EntityType.SurfboardPink => "entities/surfboard_pink",
        EntityType.SurfboardRed => "entities/surfboard_red",
        EntityType.SurfboardYellow => "entities/surfboard_yellow",
        EntityType.CrabBlue => "entities/blue_crab",
        EntityType.Canon => "entities/cannon",
        EntityType.Spikes => "entities/spikes",
        _ => throw new ContentException(ContentLoader.DisplayPath("world.json"), "regions", $"no entity of type '{type}' can be built"),
    };

    private EntityController AddStanding(SceneObject obj, string name)
    {
        Sprite picture = sprite(name);
        Picture(obj, picture, StandingOrder);
        Outline(obj, picture, trigger: false);
        return obj.AddComponent<EntityController>();
    }

    private TreasureController AddTreasure(SceneObject obj, GameContent loaded)
    {
        SpriteRenderer renderer = Picture(obj, null, BuriedOrder);
        PolygonCollider2D area = obj.AddComponent<PolygonCollider2D>();
        area.IsTrigger = true;
        TreasureController site = obj.AddComponent<TreasureController>();
        site.Game = assets.Game;
        site.Treasures = loaded.Treasures;
        site.Position = loaded.Position;
        site.Depth = loaded.Depth;
        site.BagSize = loaded.BagSize;
        site.Detector = assets.Detector;
        site.DetectionRate = loaded.DetectionRate;
        site.Collection = assets.Collection;
        site.SpriteRenderer = renderer;
        site.PolygonCollider = area;
        return site;
    }

    private BombController AddBomb(SceneObject obj)
    {
        Sprite picture = sprite("entities/bomb");
        SpriteRenderer renderer = Picture(obj, picture, BuriedOrder);
        Outline(obj, picture, trigger: true);
        SceneObject explosion = obj.Scene.CreateObject("Explosion", obj);
        Picture(explosion, sprite("entities/explosion_1"), FlyingOrder);
        explosion.SetActive(false);
        BombController bomb = obj.AddComponent<BombController>();
        bomb.Game = assets.Game;
        bomb.Detector = assets.Detector;
        bomb.SpriteRenderer = renderer;
        bomb.Explosion = explosion;
        bomb.BombDetectionRate = BombDetectionRate;
        return bomb;
    }

    private SmallObstacleController AddSmallObstacle(SceneObject obj, GameContent loaded)
    {
        SmallObstacleController obstacle = obj.AddComponent<SmallObstacleController>();
        obstacle.SpriteRenderer = Picture(obj, null, StandingOrder);
        obstacle.PolygonCollider = obj.AddComponent<PolygonCollider2D>();
        obstacle.Environment = loaded.Environment;
        return obstacle;
    }

    private TutorialPieceController AddTutorialPiece(SceneObject obj, string name)
    {
        TutorialPieceController piece = obj.AddComponent<TutorialPieceController>();
        piece.SpriteRenderer = Picture(obj, sprite(name), BuriedOrder + 1);
        piece.Tutorial = assets.Tutorial;
        return piece;
    }

    private RedCrabController AddRedCrab(SceneObject obj)
    {
        var walk = new List<Sprite>();
        for (int frame = 1; frame <= 4; frame++)
        {
            walk.Add(sprite("entities/red_crab_" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        SpriteRenderer renderer = Picture(obj, walk[0], StandingOrder);
        Outline(obj, walk[0], trigger: false);
        RedCrabController crab = obj.AddComponent<RedCrabController>();
        crab.SpriteRenderer = renderer;
        crab.Images = walk;
        crab.MoveSpeed = CrabMoveSpeed;
        crab.SpeedRange = CrabSpeedRange;
        crab.MoveRange = CrabMoveRange;
        crab.FrameTime = CrabFrameTime;
        return crab;
    }

    private ParrotController AddParrot(SceneObject obj)
    {
        // The bird sits off the entity's pivot, so turning the entity flies it round; it is solid where it flies.
        Sprite picture = sprite("entities/parrot_1");
        SceneObject bird = obj.Scene.CreateObject("Bird", obj);
        bird.Transform.LocalPosition = new Vector3(ParrotRadius, 0f, 0f);
        SpriteRenderer renderer = Picture(bird, picture, FlyingOrder);
        Outline(bird, picture, trigger: false);
        ParrotController parrot = obj.AddComponent<ParrotController>();
        parrot.Parrot = renderer;
        parrot.MinRotateSpeed = ParrotMinRotateSpeed;
        parrot.MaxRotateSpeed = ParrotMaxRotateSpeed;
        return parrot;
    }

    private JungleTreeController AddJungleTree(SceneObject obj)
    {
        var trees = new List<Sprite>
        {
            sprite("entities/jungle_tree_1"),
            sprite("entities/jungle_tree_2"),
            sprite("entities/jungle_tree_3"),
        };

        // One outline serves every picture: the trunks stand in the same place in all three.
        SpriteRenderer renderer = Picture(obj, trees[0], StandingOrder);
        Outline(obj, trees[0], trigger: false);
        JungleTreeController tree = obj.AddComponent<JungleTreeController>();
        tree.SpriteRenderer = renderer;
        tree.Trees = trees;
        return tree;
    }
}
