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

    // Walks, rolls and lanes are laid out around the middle of the tile's sand and keep to it on the
    // narrowest band of any background they stand on (world.json's "sand"): about 2.75 either side.

    // The red crab's walk: a slow scuttle most of the sand wide, a picture every eighth of a second.
    private const float CrabMoveSpeed = 0.35f;
    private const float CrabSpeedRange = 0.1f;
    private const float CrabMoveRange = 2.5f;
    private const float CrabFrameTime = 0.12f;

    // The parrot circles this far from its spawn, at a lazy pace.
    private const float ParrotRadius = 1.5f;
    private const float ParrotMinRotateSpeed = 35f;
    private const float ParrotMaxRotateSpeed = 65f;

    /// <summary>A bomb arms a little faster than the first detection level digs, so it is a real threat.</summary>
    private const float BombDetectionRate = 1.0f;

    // Trigger areas sit on the detector's side of each obstacle (negative y: the beach scrolls down onto
    // the coil), far enough ahead that the reaction is under way, and visible, before the coil arrives.

    // The beach ball waits near one edge and rolls over to the other; its area is a band across the whole
    // beach, so it rolls whichever lane the coil takes. Set off with the coil about three units short, the
    // ball crosses the coil's line in the second half of its roll.
    private const float BallXOffset = 2.5f;
    private const float BallRotateSpeed = 360f;
    private const float BallAreaAhead = 1.5f;
    private const float BallAreaDepth = 1f;

    // The blue crab rests anywhere in the middle of the sand and bolts a good way to one side.
    private const float BlueCrabSpawnRange = 1f;
    private const float BlueCrabMoveRange = 1.5f;
    private const float BlueCrabFrameTime = 0.08f;
    private const int BlueCrabScuttleFrames = 3;
    private const float BlueCrabAreaWidth = 4.5f;
    private const float BlueCrabAreaDepth = 4f;
    private const float BlueCrabAreaAhead = 1f;

    // The cannon fires when it is about six units ahead of the coil: time to see the lane and leave it.
    // Its area is wider than the beach from any lane, so it always fires. The lanes keep the carriage
    // on the jungle floor between the undergrowth and the stream.
    private const float CannonSideLaneInner = 1.5f;
    private const float CannonSideLaneOuter = 2.5f;
    private const float CannonMiddleLaneHalfWidth = 0.6f;
    private const float CannonAreaWidth = 20f;
    private const float CannonAreaDepth = 1f;
    private const float CannonAreaAhead = 5.5f;

    /// <summary>The carriage's solid part; a box, as the picture is turned to face down the beach.</summary>
    private static readonly Vector2 CannonBody = new(0.9f, 1.4f);

    /// <summary>Where the flash shows: just past the muzzle, which faces down the beach.</summary>
    private static readonly Vector3 MuzzleFlashAt = new(0f, -1.05f, 0f);

    // The castle waits with only its flag and tower tops above the sand. Its area surrounds it with a
    // coil's width to spare, so the coil cannot reach the walls without setting it off first.
    private const float CastleStartOffset = 0.75f;
    private const float CastleAreaWidth = 5f;
    private const float CastleAreaDepth = 4f;
    private const float CastleAreaAhead = 1f;

    // The melon waits outside the view, beside the beach and further up it (far enough out that the
    // sand's middle, which lies left of the view's on a beach, never brings it into sight), and lands with
    // the coil about four units short of the landing spot: a second or so to swerve.
    private const float MelonXOffset = 7.5f;
    private const float MelonYOffset = 3f;
    private const float MelonStartRotate = 12f;
    private const float MelonEndRotate = 2f;
    private const float MelonAreaWidth = 22f;
    private const float MelonAreaDepth = 1f;
    private const float MelonAreaBeyondLanding = 2.5f;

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

    /// <summary>
    /// Hands over the loaded content the entities refer to. The content is read with this pool's template
    /// (the world names it), so it cannot come through the constructor; it is handed over once, before the
    /// first tile clones the template.
    /// </summary>
    /// <exception cref="InvalidOperationException">The content was handed over already.</exception>
    public void Bind(GameContent loaded)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        if (content is not null)
        {
            throw new InvalidOperationException("The entity pool has its content already.");
        }

        content = loaded;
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

    /// <summary>
    /// A trigger box <paramref name="ahead"/> units towards the coil from the object's pivot, not yet
    /// attached: where a controller holds its area, the area is attached after it, which keeps the order
    /// the object's physics shapes are registered in.
    /// </summary>
    private static BoxCollider2D Area(float width, float depth, float ahead) =>
        new() { Size = new Vector2(width, depth), Offset = new Vector2(0f, -ahead), IsTrigger = true };

    private static PolygonCollider2D Outline(SceneObject obj, Sprite picture, bool trigger)
    {
        PolygonCollider2D collider = obj.AddComponent<PolygonCollider2D>();
        collider.SetPathsFromSprite(picture);
        collider.IsTrigger = trigger;
        return collider;
    }

    private void Build(SceneObject root)
    {
        // Spawns are measured along the tile from its lower edge, and a tile display stands at the tile's
        // middle: the pool's origin sits half a tile down, on that edge.
        root.Transform.LocalPosition = new Vector3(0f, -TileController.TileSize / 2f, 0f);
        GameContent loaded = content ?? throw new InvalidOperationException(
            $"The entity pool '{root.Name}' was cloned before the content was handed over.");
        var entities = new List<EntityController>();
        foreach ((EntityType type, int count) in Demand(loaded.Environment))
        {
            for (int i = 0; i < count; i++)
            {
                SceneObject obj = root.Scene.CreateObject(type.ToString(), root);
                entities.Add(AddEntity(obj, type, loaded));
            }
        }

        root.AddComponent(new EntityList(entities));
        root.AddComponent<FirstShowWarmer>();
    }

    private EntityController AddEntity(SceneObject obj, EntityType type, GameContent loaded) => type switch
    {
        EntityType.Treasure => AddTreasure(obj, loaded),
        EntityType.Bomb => AddBomb(obj),
        EntityType.SmallObstacle => AddSmallObstacle(obj, loaded),
        EntityType.TutorialTreasure => AddTutorialPiece(obj, type, "entities/hint_hold"),
        EntityType.TutorialObstacle => AddTutorialPiece(obj, type, "entities/hint_drag_1"),
        EntityType.CrabRed => AddRedCrab(obj),
        EntityType.Parrot => AddParrot(obj),
        EntityType.JungleTree => AddJungleTree(obj),
        EntityType.BeachBall => AddBeachBall(obj),
        EntityType.CrabBlue => AddBlueCrab(obj, loaded),
        EntityType.Canon => AddCanon(obj, loaded),
        EntityType.SandCastle => AddSandCastle(obj, loaded),
        EntityType.Watermelon => AddWatermelon(obj, loaded),
        _ => AddStanding(obj, type),
    };

    /// <summary>The one picture of a type that has no behaviour of its own; its outline is its solid collider.</summary>
    private string PictureOf(EntityType type) => type switch
    {
        EntityType.Tree => "entities/palm_tree",
        EntityType.SpecialTree => "entities/special_tree",
        EntityType.Map => "entities/map",
        EntityType.Umbrella => "entities/umbrella",
        EntityType.SurfboardBlue => "entities/surfboard_blue",
        EntityType.SurfboardPink => "entities/surfboard_pink",
        EntityType.SurfboardRed => "entities/surfboard_red",
        EntityType.SurfboardYellow => "entities/surfboard_yellow",
        EntityType.Spikes => "entities/spikes",
        _ => throw new ContentException(ContentLoader.DisplayPath("world.json"), "regions", $"no entity of type '{type}' can be built"),
    };

    private EntityController AddStanding(SceneObject obj, EntityType type)
    {
        Sprite picture = sprite(PictureOf(type));
        Picture(obj, picture, StandingOrder);
        Outline(obj, picture, trigger: false);
        return obj.AddComponent(new EntityController(type));
    }

    private TreasureController AddTreasure(SceneObject obj, GameContent loaded)
    {
        SpriteRenderer renderer = Picture(obj, null, BuriedOrder);
        PolygonCollider2D area = obj.AddComponent<PolygonCollider2D>();
        area.IsTrigger = true;
        return obj.AddComponent(new TreasureController(
            EntityType.Treasure, assets.Game, assets.Detector, renderer, area, loaded.Treasures, loaded.Position,
            loaded.Depth, loaded.BagSize, loaded.DetectionRate, assets.Collection));
    }

    private BombController AddBomb(SceneObject obj)
    {
        Sprite picture = sprite("entities/bomb");
        SpriteRenderer renderer = Picture(obj, picture, BuriedOrder);
        Outline(obj, picture, trigger: true);
        SceneObject explosion = obj.Scene.CreateObject("Explosion", obj);
        Picture(explosion, sprite("entities/explosion_1"), FlyingOrder);
        explosion.SetActive(false);
        return obj.AddComponent(new BombController(EntityType.Bomb, assets.Game, assets.Detector, renderer, explosion, BombDetectionRate));
    }

    private SmallObstacleController AddSmallObstacle(SceneObject obj, GameContent loaded)
    {
        // The controller goes on first, ahead of the picture and outline it holds, as it always has.
        var renderer = new SpriteRenderer { SortOrder = StandingOrder };
        var outline = new PolygonCollider2D();
        SmallObstacleController obstacle = obj.AddComponent(new SmallObstacleController(EntityType.SmallObstacle, renderer, outline, loaded.Environment));
        obj.AddComponent(renderer);
        obj.AddComponent(outline);
        return obstacle;
    }

    private TutorialPieceController AddTutorialPiece(SceneObject obj, EntityType type, string name)
    {
        // The controller goes on ahead of the picture it holds, as it always has.
        var renderer = new SpriteRenderer { Sprite = sprite(name), SortOrder = BuriedOrder + 1 };
        TutorialPieceController piece = obj.AddComponent(new TutorialPieceController(type, renderer, assets.Tutorial));
        obj.AddComponent(renderer);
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
        return obj.AddComponent(new RedCrabController(
            EntityType.CrabRed, renderer, walk, CrabMoveSpeed, CrabSpeedRange, CrabMoveRange, CrabFrameTime));
    }

    private ParrotController AddParrot(SceneObject obj)
    {
        // The bird sits off the entity's pivot, so turning the entity flies it round; it is solid where it flies.
        Sprite picture = sprite("entities/parrot_1");
        SceneObject bird = obj.Scene.CreateObject("Bird", obj);
        bird.Transform.LocalPosition = new Vector3(ParrotRadius, 0f, 0f);
        SpriteRenderer renderer = Picture(bird, picture, FlyingOrder);
        Outline(bird, picture, trigger: false);
        ParrotController parrot = obj.AddComponent(new ParrotController(EntityType.Parrot, renderer, ParrotMinRotateSpeed, ParrotMaxRotateSpeed));
        bird.AddComponent(new EntityCollisionRelay(parrot));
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
        return obj.AddComponent(new JungleTreeController(EntityType.JungleTree, renderer, trees));
    }

    private BeachBallController AddBeachBall(SceneObject obj)
    {
        Sprite picture = sprite("entities/beach_ball");
        Picture(obj, picture, StandingOrder);
        Outline(obj, picture, trigger: false);
        BoxCollider2D area = Area(2f * WorldFile.MaxSpawnX, BallAreaDepth, BallAreaAhead);
        BeachBallController ball = obj.AddComponent(new BeachBallController(EntityType.BeachBall, area, BallXOffset, BallRotateSpeed));
        obj.AddComponent(area);
        return ball;
    }

    private BlueCrabController AddBlueCrab(SceneObject obj, GameContent loaded)
    {
        Sprite still = sprite("entities/blue_crab");
        var scuttle = new List<Sprite>();
        for (int frame = 1; frame <= BlueCrabScuttleFrames; frame++)
        {
            scuttle.Add(sprite("entities/blue_crab_scuttle_" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        // The still picture's outline serves the scuttle too: the legs move, the shell does not.
        SpriteRenderer renderer = Picture(obj, still, StandingOrder);
        Outline(obj, still, trigger: false);
        obj.AddComponent(Area(BlueCrabAreaWidth, BlueCrabAreaDepth, BlueCrabAreaAhead));
        return obj.AddComponent(new BlueCrabController(
            EntityType.CrabBlue, renderer, still, scuttle, BlueCrabSpawnRange, BlueCrabMoveRange, BlueCrabFrameTime, loaded.Sound("crab_scurry")));
    }

    private CanonController AddCanon(SceneObject obj, GameContent loaded)
    {
        // The art fires up the screen; the ball flies down the beach at the coil, so the picture is turned round.
        SpriteRenderer carriage = Picture(obj, sprite("entities/cannon"), StandingOrder);
        carriage.FlipY = true;
        BoxCollider2D body = obj.AddComponent<BoxCollider2D>();
        body.Size = CannonBody;
        obj.AddComponent(Area(CannonAreaWidth, CannonAreaDepth, CannonAreaAhead));

        SceneObject flash = obj.Scene.CreateObject("Muzzle Flash", obj);
        flash.Transform.LocalPosition = MuzzleFlashAt;
        Picture(flash, sprite("entities/muzzle_flash"), FlyingOrder).FlipY = true;

        // At home the ball lies under the carriage, so it is seen only once it leaves the muzzle.
        Sprite shot = sprite("entities/cannon_ball");
        SceneObject ball = obj.Scene.CreateObject("Cannon Ball", obj);
        Picture(ball, shot, StandingOrder - 1);
        Outline(ball, shot, trigger: false);

        CanonController canon = obj.AddComponent(new CanonController(
            EntityType.Canon, flash, ball, loaded.Sound("cannon_fire"), CannonSideLaneInner, CannonSideLaneOuter, CannonMiddleLaneHalfWidth));
        ball.AddComponent(new EntityCollisionRelay(canon));
        return canon;
    }

    private SandCastleController AddSandCastle(SceneObject obj, GameContent loaded)
    {
        Sprite picture = sprite("entities/sand_castle");
        SpriteRenderer renderer = Picture(obj, picture, StandingOrder);
        var material = new Material(SandCastleController.SandShader);
        material.SetFloat(SandCastleController.OffsetName, CastleStartOffset);
        renderer.Material = material;
        Outline(obj, picture, trigger: false);
        obj.AddComponent(Area(CastleAreaWidth, CastleAreaDepth, CastleAreaAhead));
        return obj.AddComponent(new SandCastleController(EntityType.SandCastle, renderer, CastleStartOffset, loaded.Sound("castle_popup")));
    }

    private WatermelonController AddWatermelon(SceneObject obj, GameContent loaded)
    {
        // The melon spins on its own object; the solid outline stays on the entity, which does not turn,
        // and the melon is near enough round that its spin does not matter to it.
        Sprite picture = sprite("entities/watermelon");
        SceneObject melon = obj.Scene.CreateObject("Melon", obj);
        Picture(melon, picture, StandingOrder + 1);
        Outline(obj, picture, trigger: false);

        // The splash lies on the landing spot, where the entity ends its drop, under the melon.
        SceneObject splash = obj.Scene.CreateObject("Sand Splash", obj);
        Picture(splash, sprite("entities/sand_splash"), StandingOrder);
        splash.SetActive(false);

        BoxCollider2D area = Area(MelonAreaWidth, MelonAreaDepth, MelonYOffset + MelonAreaBeyondLanding);
        WatermelonController drop = obj.AddComponent(new WatermelonController(
            EntityType.Watermelon, area, melon, splash, MelonXOffset, MelonYOffset, MelonStartRotate, MelonEndRotate, loaded.Sound("melon_land")));
        obj.AddComponent(area);
        return drop;
    }
}
