using System.Numerics;
using Tidefinder.Art;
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

    private readonly SceneAssets assets;
    private GameContent? content;

    public EntityPool(SceneAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        this.assets = assets;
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
    /// A trigger box the area's distance ahead towards the coil from the object's pivot, not yet
    /// attached: where a controller holds its area, the area is attached after it, which keeps the order
    /// the object's physics shapes are registered in.
    /// </summary>
    private static BoxCollider2D Area(EntityTuning.Area area) =>
        new() { Size = new Vector2(area.Width, area.Depth), Offset = new Vector2(0f, -area.Ahead), IsTrigger = true };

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
        DrawOrders orders = loaded.DrawOrders;
        EntityTuning tuning = loaded.Entities;
        var entities = new List<EntityController>();
        foreach ((EntityType type, int count) in Demand(loaded.Environment))
        {
            for (int i = 0; i < count; i++)
            {
                SceneObject obj = root.Scene.CreateObject(type.ToString(), root);
                entities.Add(AddEntity(obj, type, loaded, orders, tuning));
            }
        }

        root.AddComponent(new EntityList(entities));
        root.AddComponent<FirstShowWarmer>();
    }

    private EntityController AddEntity(SceneObject obj, EntityType type, GameContent loaded, DrawOrders orders, EntityTuning tuning) => type switch
    {
        EntityType.Treasure => AddTreasure(obj, loaded, orders),
        EntityType.Bomb => AddBomb(obj, orders, tuning.Bomb),
        EntityType.SmallObstacle => AddSmallObstacle(obj, loaded, orders),
        EntityType.TutorialTreasure => AddTutorialPiece(obj, type, tuning.Tutorial.Treasure, orders),
        EntityType.TutorialObstacle => AddTutorialPiece(obj, type, tuning.Tutorial.Obstacle, orders),
        EntityType.CrabRed => AddRedCrab(obj, orders, tuning.RedCrab),
        EntityType.Parrot => AddParrot(obj, orders, tuning.Parrot),
        EntityType.JungleTree => AddJungleTree(obj, orders, tuning.JungleTree),
        EntityType.BeachBall => AddBeachBall(obj, orders, tuning.BeachBall),
        EntityType.CrabBlue => AddBlueCrab(obj, orders, tuning.BlueCrab),
        EntityType.Canon => AddCanon(obj, orders, tuning.Cannon),
        EntityType.SandCastle => AddSandCastle(obj, orders, tuning.SandCastle),
        EntityType.Watermelon => AddWatermelon(obj, orders, tuning.Watermelon),
        _ => AddStanding(obj, type, orders, tuning.Standing),
    };

    /// <summary>A type that has no behaviour of its own: its one picture, whose outline is its solid collider.</summary>
    private static EntityController AddStanding(SceneObject obj, EntityType type, DrawOrders orders, IReadOnlyDictionary<EntityType, Sprite> pictures)
    {
        Sprite picture = pictures.TryGetValue(type, out Sprite? found)
            ? found
            : throw new ContentException(ContentLoader.DisplayPath("world.json"), "regions", $"no entity of type '{type}' can be built");
        Picture(obj, picture, orders.Standing);
        Outline(obj, picture, trigger: false);
        return obj.AddComponent(new EntityController(type));
    }

    private TreasureController AddTreasure(SceneObject obj, GameContent loaded, DrawOrders orders)
    {
        SpriteRenderer renderer = Picture(obj, null, orders.Buried);
        PolygonCollider2D area = obj.AddComponent<PolygonCollider2D>();
        area.IsTrigger = true;
        return obj.AddComponent(new TreasureController(
            EntityType.Treasure, assets.Game, assets.Detector, renderer, area, loaded.Treasures, loaded.Position,
            loaded.Depth, loaded.BagSize, loaded.DetectionRate, assets.Collection));
    }

    private BombController AddBomb(SceneObject obj, DrawOrders orders, EntityTuning.BombSetup tuning)
    {
        SpriteRenderer renderer = Picture(obj, tuning.Sprite, orders.Buried);
        Outline(obj, tuning.Sprite, trigger: true);
        SceneObject explosion = obj.Scene.CreateObject("Explosion", obj);
        Picture(explosion, tuning.Explosion, orders.Flying);
        explosion.SetActive(false);
        return obj.AddComponent(new BombController(EntityType.Bomb, assets.Game, assets.Detector, renderer, explosion, tuning.DetectionRate));
    }

    private static SmallObstacleController AddSmallObstacle(SceneObject obj, GameContent loaded, DrawOrders orders)
    {
        // The controller goes on first, ahead of the picture and outline it holds, as it always has.
        var renderer = new SpriteRenderer { SortOrder = orders.Standing };
        var outline = new PolygonCollider2D();
        SmallObstacleController obstacle = obj.AddComponent(new SmallObstacleController(EntityType.SmallObstacle, renderer, outline, loaded.Environment));
        obj.AddComponent(renderer);
        obj.AddComponent(outline);
        return obstacle;
    }

    private TutorialPieceController AddTutorialPiece(SceneObject obj, EntityType type, Sprite hint, DrawOrders orders)
    {
        // The controller goes on ahead of the picture it holds, as it always has.
        var renderer = new SpriteRenderer { Sprite = hint, SortOrder = orders.TutorialHint };
        TutorialPieceController piece = obj.AddComponent(new TutorialPieceController(type, renderer, assets.Tutorial));
        obj.AddComponent(renderer);
        return piece;
    }

    private static RedCrabController AddRedCrab(SceneObject obj, DrawOrders orders, EntityTuning.RedCrabSetup tuning)
    {
        IReadOnlyList<Sprite> walk = tuning.Walk;
        SpriteRenderer renderer = Picture(obj, walk[0], orders.Standing);
        Outline(obj, walk[0], trigger: false);
        return obj.AddComponent(new RedCrabController(
            EntityType.CrabRed, renderer, walk, tuning.MoveSpeed, tuning.SpeedRange, tuning.MoveRange, tuning.FrameTime));
    }

    private static ParrotController AddParrot(SceneObject obj, DrawOrders orders, EntityTuning.ParrotSetup tuning)
    {
        // The bird sits off the entity's pivot, so turning the entity flies it round; it is solid where it flies.
        Sprite picture = tuning.Sprite;
        SceneObject bird = obj.Scene.CreateObject("Bird", obj);
        bird.Transform.LocalPosition = new Vector3(tuning.Radius, 0f, 0f);
        SpriteRenderer renderer = Picture(bird, picture, orders.Flying);
        Outline(bird, picture, trigger: false);
        ParrotController parrot = obj.AddComponent(new ParrotController(EntityType.Parrot, renderer, tuning.MinRotateSpeed, tuning.MaxRotateSpeed));
        bird.AddComponent(new EntityCollisionRelay(parrot));
        return parrot;
    }

    private static JungleTreeController AddJungleTree(SceneObject obj, DrawOrders orders, EntityTuning.JungleTreeSetup tuning)
    {
        // One outline serves every picture: the trunks stand in the same place in all of them.
        IReadOnlyList<Sprite> trees = tuning.Sprites;
        SpriteRenderer renderer = Picture(obj, trees[0], orders.Standing);
        Outline(obj, trees[0], trigger: false);
        return obj.AddComponent(new JungleTreeController(EntityType.JungleTree, renderer, trees));
    }

    private static BeachBallController AddBeachBall(SceneObject obj, DrawOrders orders, EntityTuning.BeachBallSetup tuning)
    {
        Picture(obj, tuning.Sprite, orders.Standing);
        Outline(obj, tuning.Sprite, trigger: false);

        // The area is a band across the whole beach, so the ball rolls whichever lane the coil takes.
        BoxCollider2D area = Area(new EntityTuning.Area(2f * WorldFile.MaxSpawnX, tuning.AreaDepth, tuning.AreaAhead));
        BeachBallController ball = obj.AddComponent(new BeachBallController(EntityType.BeachBall, area, tuning.XOffset, tuning.RotateSpeed));
        obj.AddComponent(area);
        return ball;
    }

    private static BlueCrabController AddBlueCrab(SceneObject obj, DrawOrders orders, EntityTuning.BlueCrabSetup tuning)
    {
        Sprite still = tuning.Still;

        // The still picture's outline serves the scuttle too: the legs move, the shell does not.
        SpriteRenderer renderer = Picture(obj, still, orders.Standing);
        Outline(obj, still, trigger: false);
        obj.AddComponent(Area(tuning.Area));
        return obj.AddComponent(new BlueCrabController(
            EntityType.CrabBlue, renderer, still, tuning.Scuttle, tuning.SpawnRange, tuning.MoveRange, tuning.FrameTime, tuning.Scurry));
    }

    private static CanonController AddCanon(SceneObject obj, DrawOrders orders, EntityTuning.CannonSetup tuning)
    {
        // The art fires up the screen; the ball flies down the beach at the coil, so the picture is turned round.
        SpriteRenderer carriage = Picture(obj, tuning.Carriage, orders.Standing);
        carriage.FlipY = true;
        BoxCollider2D body = obj.AddComponent<BoxCollider2D>();
        body.Size = new Vector2(tuning.BodyWidth, tuning.BodyDepth);
        obj.AddComponent(Area(tuning.Area));

        SceneObject flash = obj.Scene.CreateObject("Muzzle Flash", obj);
        flash.Transform.LocalPosition = new Vector3(0f, tuning.MuzzleFlashY, 0f);
        Picture(flash, tuning.MuzzleFlash, orders.Flying).FlipY = true;

        // At home the ball lies under the carriage, so it is seen only once it leaves the muzzle.
        Sprite shot = tuning.Ball;
        SceneObject ball = obj.Scene.CreateObject("Cannon Ball", obj);
        Picture(ball, shot, orders.CannonBall);
        Outline(ball, shot, trigger: false);

        CanonController canon = obj.AddComponent(new CanonController(
            EntityType.Canon, flash, ball, tuning.Fire, tuning.SideLaneInner, tuning.SideLaneOuter, tuning.MiddleLaneHalfWidth));
        ball.AddComponent(new EntityCollisionRelay(canon));
        return canon;
    }

    private static SandCastleController AddSandCastle(SceneObject obj, DrawOrders orders, EntityTuning.SandCastleSetup tuning)
    {
        Sprite picture = tuning.Sprite;
        SpriteRenderer renderer = Picture(obj, picture, orders.Standing);
        var material = new Material(SandCastleController.SandShader);
        material.SetFloat(SandCastleController.OffsetName, tuning.StartOffset);
        renderer.Material = material;
        Outline(obj, picture, trigger: false);
        obj.AddComponent(Area(tuning.Area));
        return obj.AddComponent(new SandCastleController(EntityType.SandCastle, renderer, tuning.StartOffset, tuning.Popup));
    }

    private static WatermelonController AddWatermelon(SceneObject obj, DrawOrders orders, EntityTuning.WatermelonSetup tuning)
    {
        // The melon spins on its own object; the solid outline stays on the entity, which does not turn,
        // and the melon is near enough round that its spin does not matter to it.
        Sprite picture = tuning.Melon;
        SceneObject melon = obj.Scene.CreateObject("Melon", obj);
        Picture(melon, picture, orders.Melon);
        Outline(obj, picture, trigger: false);

        // The splash lies on the landing spot, where the entity ends its drop, under the melon.
        SceneObject splash = obj.Scene.CreateObject("Sand Splash", obj);
        Picture(splash, tuning.Splash, orders.Standing);
        splash.SetActive(false);

        // The area lies past the landing spot, which is the drop's height ahead of where the melon waits.
        BoxCollider2D area = Area(new EntityTuning.Area(tuning.AreaWidth, tuning.AreaDepth, tuning.YOffset + tuning.AreaBeyondLanding));
        WatermelonController drop = obj.AddComponent(new WatermelonController(
            EntityType.Watermelon, area, melon, splash, tuning.XOffset, tuning.YOffset, tuning.StartRotate, tuning.EndRotate, tuning.Land));
        obj.AddComponent(area);
        return drop;
    }
}
