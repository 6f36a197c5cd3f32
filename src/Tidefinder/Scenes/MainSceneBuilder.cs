using System.Globalization;
using System.Numerics;
using Tidefinder.Art;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.Run;
using Tidefinder.UI;
using Tidefinder.World;

namespace Tidefinder.Scenes;

/// <summary>
/// Builds the game's scene once, at start-up, from the loaded content: camera, sounds, detector, run
/// controller, tile scroller and the debug line. Nothing here runs again during play; every pool is
/// made now.
/// </summary>
/// <remarks>
/// Objects are created in the order their components must start: the audio controller binds its players
/// before the run controller plays the first sound; the detector's motion subscribes to the game state on
/// its own; the run controller sets the detector controller up and subscribes after it. The tile scroller
/// may start before or after the run controller: its own reset brings the distance to 0 before it
/// rebuilds the first tiles, whichever of them hears the return to the menu first.
/// </remarks>
public sealed class MainSceneBuilder
{
    public const string SpritesDisplayFolder = "content/sprites";

    private readonly string dataFolder;
    private readonly SpriteRegistry sprites;
    private readonly SoundLibrary sounds;
    private readonly PreferenceStore store;
    private readonly RemoteConfig remoteConfig;
    private readonly HapticService haptics;
    private readonly AdService ads;
    private readonly AnalyticsService analytics;

    public MainSceneBuilder(
        string dataFolder,
        SpriteRegistry sprites,
        SoundLibrary sounds,
        PreferenceStore store,
        RemoteConfig remoteConfig,
        HapticService haptics,
        AdService ads,
        AnalyticsService analytics)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(sounds);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(remoteConfig);
        ArgumentNullException.ThrowIfNull(haptics);
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(analytics);
        this.dataFolder = dataFolder;
        this.sprites = sprites;
        this.sounds = sounds;
        this.store = store;
        this.remoteConfig = remoteConfig;
        this.haptics = haptics;
        this.ads = ads;
        this.analytics = analytics;
    }

    /// <summary>
    /// Loads the content and the saved state, then builds the scene into <paramref name="scene"/>; the
    /// shake defaults to one of the scene's cameras. Nothing is added to the scene when the content fails.
    /// </summary>
    /// <exception cref="ContentException">The data or a picture it needs is missing or broken.</exception>
    public MainScene Build(Scene scene, ScreenShaker? shaker = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var assets = new SceneAssets(store);
        var pool = new EntityPool(assets);
        GameContent content = new ContentLoader(dataFolder, sprites, sounds, store, remoteConfig, scene.Random).Load(pool.Template, assets.Wallet);
        pool.Bind(content);
        assets.Load();
        content.Load();
        FixedOrthoCamera camera = AddCamera(scene);
        AudioController audio = AddAudio(scene, assets, content);
        BuiltDetector detector = AddDetector(scene, assets, content, new CalmScreenShaker(shaker ?? new CameraScreenShaker(scene), assets.Settings));
        GameController run = AddRun(scene, assets, content, detector.Controller);
        TileController tiles = AddTiles(scene, assets, content);
        ScreenParts screens = AddScreens(scene, assets, content, run);
        var built = new MainScene(
            scene, assets, content, camera, audio, detector.Body, detector.Rigidbody, detector.Coil, detector.Physics,
            detector.Controller, detector.Skin, detector.Touch, detector.Gold, run, tiles, screens);
        PrepareOutlines(scene, content);
        scene.ReserveFrameTasks(content.Scene.FrameTaskRoom);
        PhysicsWorld.For(scene).PrepareColliders(tiles.SceneObject);
        return built;
    }

    /// <summary>
    /// Every entity's own shapes are built when the tiles have cloned their pools, on the first frame,
    /// which is not yet play. Dig sites and small obstacles take a new picture each time their tile is rebuilt. Building the
    /// physics shapes for every picture now, enough for every copy on every tile to show the same one at
    /// once, keeps those rebuilds from allocating during play.
    /// </summary>
    private static void PrepareOutlines(Scene scene, GameContent content)
    {
        int sites = 0;
        int obstacles = 0;
        foreach ((EntityType type, int count) in EntityPool.Demand(content.Environment))
        {
            if (type == EntityType.Treasure)
            {
                sites = count * content.TileDisplays;
            }
            else if (type == EntityType.SmallObstacle)
            {
                obstacles = count * content.TileDisplays;
            }
        }

        PhysicsWorld physics = PhysicsWorld.For(scene);
        foreach (Treasure item in content.Treasures.Items)
        {
            if (item.Sprite is { } picture)
            {
                physics.Prepare(picture, Vector2.One, sites);
            }
        }

        var mirrored = new Vector2(SmallObstacleController.Mirrored.X, SmallObstacleController.Mirrored.Y);
        foreach (Region region in content.Environment.Regions)
        {
            foreach (Zone zone in region.Zones)
            {
                foreach (Sprite picture in zone.SmallObstacles)
                {
                    physics.Prepare(picture, Vector2.One, obstacles);
                    physics.Prepare(picture, mirrored, obstacles);
                }
            }
        }
    }

    /// <summary>
    /// The fit goes on its object ahead of the camera it drives, the order the scene has always been
    /// built in; the camera is made first only so the fit can hold it.
    /// </summary>
    private static FixedOrthoCamera AddCamera(Scene scene)
    {
        SceneObject obj = scene.CreateObject("Main Camera");
        var camera = new Camera();
        FixedOrthoCamera fit = obj.AddComponent(new FixedOrthoCamera(camera));
        obj.AddComponent(camera).IsMain = true;
        return fit;
    }

    private static AudioController AddAudio(Scene scene, SceneAssets assets, GameContent content)
    {
        var playerPrefab = new Prefab("Sound Player", obj => obj.AddComponent(new SoundPlayer(obj.AddComponent<AudioSource>())));

        SceneObject audio = scene.CreateObject("Audio");
        SoundPlayer template = scene.Instantiate(playerPrefab, audio).GetRequiredComponent<SoundPlayer>();
        AudioController controller = audio.AddComponent(new AudioController(assets.Preferences, template, content.SoundEffects));
        audio.AddComponent(new VolumeMixer(controller, assets.Settings, content.Scene.RunSounds.BackgroundWaves));
        audio.AddComponent(new ParticleDensity(assets.Settings));
        return controller;
    }

    private GameController AddRun(Scene scene, SceneAssets assets, GameContent content, DetectorController detector)
    {
        var statistics = new RunStatistics(
            analytics, assets.Game, content.Position, assets.Collection, assets.Lives,
            content.Armor, content.BagSize, content.Battery, content.DetectionRate, content.Depth,
            content.Skins, assets.Wallet);
        return scene.CreateObject("Game Controller").AddComponent(new GameController(
            content.Environment, assets.Game, assets.Lives, content.Position, assets.Collection, assets.Tutorial,
            content.Upgrades, content.Scene.RunSounds, statistics, detector));
    }

    private static TileController AddTiles(Scene scene, SceneAssets assets, GameContent content)
    {
        SceneObject root = scene.CreateObject("Tiles");
        var displays = new TileDisplay[content.TileDisplays];
        for (int i = 0; i < displays.Length; i++)
        {
            SceneObject tile = scene.CreateObject("Tile " + i.ToString(CultureInfo.InvariantCulture), root);
            SpriteRenderer background = tile.AddComponent<SpriteRenderer>();
            background.SortOrder = content.DrawOrders.Background;
            displays[i] = tile.AddComponent(new TileDisplay(content.Environment, background));
        }

        return root.AddComponent(new TileController(assets.Game, content.Position, content.Environment, displays));
    }

    /// <summary>The screens come after the run controller exists and before it starts, which hands them the first state.</summary>
    private ScreenParts AddScreens(Scene scene, SceneAssets assets, GameContent content, GameController run)
    {
        var reset = new ProgressReset(store, assets.Game, assets.Wallet, assets.Preferences, assets.Tutorial, content.Skins, content.Treasures, content.Tracks);
        ScreenParts screens = new ScreensBuilder(scene, assets, content, run, Sprite, ads, analytics, reset).Build();
        run.AttachScreens(screens.Screens);
        return screens;
    }

    private BuiltDetector AddDetector(Scene scene, SceneAssets assets, GameContent content, ScreenShaker shaker)
    {
        SceneTuning.DetectorSetup setup = content.Scene.Detector;
        DrawOrders orders = content.DrawOrders;

        // Every skin's looks share the classic frame, so the classic look places the coil for all of them.
        Sprite frame = content.Skins.Classic.DetectorFull
            ?? throw new ContentException(ContentLoader.DisplayPath(SkinsFile.FileName), "classic.full", "the classic skin has no full look");
        SceneObject body = scene.CreateObject("Detector");
        body.Tag = State.Detector.Tag;
        body.Transform.LocalPosition = new Vector3(0f, DetectorPhysics.RestHeight, 0f);
        Rigidbody2D rigidbody = body.AddComponent<Rigidbody2D>();

        // The anchor is the coil: the controller puts it at the view's centre, and the picture, the
        // effects and the digging area all hang from it, so the coil digs where buried things show.
        SceneObject anchor = scene.CreateObject("Detector Anchor", body);
        SceneObject picture = scene.CreateObject("Detector Picture", anchor);
        picture.Transform.LocalPosition = new Vector3(0f, setup.CoilFromTop - frame.Height, 0f);
        SpriteRenderer renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = frame;
        renderer.SortOrder = orders.Detector;
        GoldDetector gold = AddGoldOverlay(scene, picture, renderer, setup.GoldShader, orders.GoldOverlay);

        // One collider: a second one on the detector would meet every site too and dig it twice over.
        BoxCollider2D coil = body.AddComponent<BoxCollider2D>();
        coil.Size = new Vector2(setup.CoilSize, setup.CoilSize);

        SceneTuning.SteeringSetup steering = setup.Steering;
        DetectorPhysics motion = body.AddComponent(new DetectorPhysics(
            rigidbody, assets.Game, steering.MaxRotation, steering.MoveScale, steering.ForceScale, steering.RotationDamping, steering.ForceDamping));
        DetectorController controller = body.AddComponent(new DetectorController(
            assets.Game, assets.Lives, assets.Detector, FixedOrthoCamera.ReferenceViewCentre, motion, anchor, coil,
            setup.Hit, setup.Explode, shaker, haptics));

        // The effects sit on the coil, beside the picture: the damage effects, and the skin's detection
        // effect, which the skin component clones under itself.
        // The skin goes on the coil ahead of the effects it holds, so it starts before them, as it always has.
        SceneObject coilCentre = scene.CreateObject("Detector Coil", anchor);
        ParticleEmitter sparks = Effect(setup.Spark, orders.DetectorEffects);
        ParticleEmitter smoke = Effect(setup.Smoke, orders.DetectorEffects);
        ParticleEmitter explosion = Effect(setup.Explosion, orders.DetectorEffects);
        DetectorSkin skin = coilCentre.AddComponent(new DetectorSkin(
            content.Skins, assets.Lives, assets.Detector, content.Armor, renderer, sparks, smoke, explosion, gold.SceneObject,
            setup.Detecting, content.DetectingSounds));
        AttachEffect(scene, coilCentre, "Sparks", sparks);
        AttachEffect(scene, coilCentre, "Smoke", smoke);
        AttachEffect(scene, coilCentre, "Explosion", explosion);

        DetectorTouch touch = AddTouchGuide(scene, assets, setup, orders.TouchGuide);
        return new BuiltDetector(body, rigidbody, coil, motion, controller, skin, touch, gold);
    }

    /// <summary>The guide has its own object, in the world but apart from the detector, so it neither swings nor dips.</summary>
    private static DetectorTouch AddTouchGuide(Scene scene, SceneAssets assets, SceneTuning.DetectorSetup setup, int order)
    {
        SceneObject obj = scene.CreateObject("Touch Guide");
        obj.Transform.LocalPosition = new Vector3(0f, setup.TouchGuideHeight, 0f);
        SpriteRenderer guide = obj.AddComponent<SpriteRenderer>();
        guide.Sprite = setup.TouchGuide;
        guide.SortOrder = order;
        guide.Enabled = false;
        return obj.AddComponent(new DetectorTouch(assets.Game, guide));
    }

    /// <summary>The gold overlay: the detector's look again, in the same place, drawn just above it through the gold shader.</summary>
    private static GoldDetector AddGoldOverlay(Scene scene, SceneObject picture, SpriteRenderer detector, string shader, int order)
    {
        SceneObject overlay = scene.CreateObject("Gold Overlay", picture);
        SpriteRenderer renderer = overlay.AddComponent<SpriteRenderer>();
        renderer.Sprite = detector.Sprite;
        renderer.SortOrder = order;
        var material = new Material(shader);
        renderer.Material = material;
        GoldDetector gold = overlay.AddComponent(new GoldDetector(detector, renderer, material));

        // Hidden until the worn skin is known; the skin component shows it for the gold skin only.
        overlay.SetActive(false);
        return gold;
    }

    /// <summary>A damage effect, not yet on an object.</summary>
    private static ParticleEmitter Effect(SceneTuning.EffectSetup effect, int order) =>
        new() { Sprite = effect.Sprite, SortOrder = order, Settings = effect.Settings };

    /// <summary>Puts a damage effect on its own object on the coil, hidden until the detector's health asks for it.</summary>
    private static void AttachEffect(Scene scene, SceneObject coil, string name, ParticleEmitter emitter)
    {
        SceneObject obj = scene.CreateObject(name, coil);
        obj.AddComponent(emitter);
        obj.SetActive(false);
    }

    private Sprite Sprite(string name) =>
        sprites.TryGet(name, out Sprite? found)
            ? found
            : throw new ContentException(SpritesDisplayFolder, name, "the picture is missing, and the scene needs it");

    private sealed record BuiltDetector(
        SceneObject Body,
        Rigidbody2D Rigidbody,
        BoxCollider2D Coil,
        DetectorPhysics Physics,
        DetectorController Controller,
        DetectorSkin Skin,
        DetectorTouch Touch,
        GoldDetector Gold);
}
