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

    private const string WavesSound = "background_waves";

    /// <summary>The touch guide stands on the shaft, between the coil and the view's bottom edge.</summary>
    public const float TouchGuideHeight = 4.2f;

    /// <summary>The coil's centre below the picture's top edge, in world units.</summary>
    public const float CoilFromTop = 1.0f;

    /// <summary>The digging area across; about twice a site, so a site stays under it long enough to dig at the slowest rate.</summary>
    public const float CoilSize = 2.0f;

    // Steering: at full swing the coil reaches the sand's far edge on either side of the view; a drag
    // across half the view swings fully.
    private const float MaxRotation = 5f;
    private const float MoveScale = 1f;
    private const float ForceScale = 1.5f;
    private const float RotationDamping = 12f;
    private const float ForceDamping = 6f;

    private const int PickupSounds = 4;

    /// <summary>Frame tasks the scene makes room for up front: well past the most that run at once in play.</summary>
    private const int FrameTaskRoom = 128;

    private const string TouchGuideSprite = "ui/touch_guide";

    private const string SparkSprite = "effects/spark";
    private const string SmokeSprite = "effects/smoke";
    private const string ExplosionSprite = "effects/smoke";

    /// <summary>The overlay's shader; it reads the tilt the gold detector feeds it.</summary>
    private const string GoldShader = "gold";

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
        var pool = new EntityPool(assets, Sprite);
        GameContent content = new ContentLoader(dataFolder, sprites, sounds, store, remoteConfig, scene.Random).Load(pool.Template, assets.Wallet);
        pool.Bind(content);
        var effects = new DetectorEffectSprites(Sprite(SparkSprite), Sprite(SmokeSprite), Sprite(ExplosionSprite));
        SoundEffect[] pickups = new SoundEffect[PickupSounds];
        for (int i = 0; i < PickupSounds; i++)
        {
            pickups[i] = content.Sound("pickup_" + (i + 1).ToString(CultureInfo.InvariantCulture));
        }

        assets.Load();
        content.Load();
        FixedOrthoCamera camera = scene.CreateObject("Main Camera").AddComponent<FixedOrthoCamera>();
        camera.Camera.IsMain = true;
        AudioController audio = AddAudio(scene, assets, content);
        BuiltDetector detector = AddDetector(scene, assets, content, effects, new CalmScreenShaker(shaker ?? new CameraScreenShaker(scene), assets.Settings));
        GameController run = AddRun(scene, assets, content, detector.Controller, pickups);
        TileController tiles = AddTiles(scene, assets, content);
        var built = new MainScene(
            scene, assets, content, camera, audio, detector.Body, detector.Rigidbody, detector.Coil, detector.Physics,
            detector.Controller, detector.Skin, detector.Touch, detector.Gold, run, tiles);
        AddScreens(built);
        PrepareOutlines(scene, content);
        scene.ReserveFrameTasks(FrameTaskRoom);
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

    private static AudioController AddAudio(Scene scene, SceneAssets assets, GameContent content)
    {
        var playerPrefab = new Prefab("Sound Player", obj => obj.AddComponent(new SoundPlayer(obj.AddComponent<AudioSource>())));

        SceneObject audio = scene.CreateObject("Audio");
        SoundPlayer template = scene.Instantiate(playerPrefab, audio).GetComponent<SoundPlayer>()
            ?? throw new InvalidOperationException($"The prefab '{playerPrefab.Name}' built no sound player.");
        AudioController controller = audio.AddComponent(new AudioController(assets.Preferences, template, content.SoundEffects));
        audio.AddComponent(new VolumeMixer(controller, assets.Settings, content.Sound(WavesSound)));
        audio.AddComponent<ParticleDensity>().Settings = assets.Settings;
        return controller;
    }

    private GameController AddRun(Scene scene, SceneAssets assets, GameContent content, DetectorController detector, SoundEffect[] pickups)
    {
        var sounds = new RunSounds(content.Sound("game_start"), content.Sound(WavesSound), content.Sound("collect"), pickups);
        var statistics = new RunStatistics(
            analytics, assets.Game, content.Position, assets.Collection, assets.Lives,
            content.Armor, content.BagSize, content.Battery, content.DetectionRate, content.Depth,
            content.Skins, assets.Wallet);
        return scene.CreateObject("Game Controller").AddComponent(new GameController(
            content.Environment, assets.Game, assets.Lives, content.Position, assets.Collection, assets.Tutorial,
            content.Upgrades, sounds, statistics, detector));
    }

    private static TileController AddTiles(Scene scene, SceneAssets assets, GameContent content)
    {
        SceneObject root = scene.CreateObject("Tiles");
        var displays = new TileDisplay[content.TileDisplays];
        for (int i = 0; i < displays.Length; i++)
        {
            SceneObject tile = scene.CreateObject("Tile " + i.ToString(CultureInfo.InvariantCulture), root);
            SpriteRenderer background = tile.AddComponent<SpriteRenderer>();
            background.SortOrder = DrawOrder.Background;
            displays[i] = tile.AddComponent(new TileDisplay(content.Environment, background));
        }

        return root.AddComponent(new TileController(assets.Game, content.Position, content.Environment, displays));
    }

    /// <summary>The screens come after the run controller exists and before it starts, which hands them the first state.</summary>
    private void AddScreens(MainScene built)
    {
        GameContent content = built.Content;
        SceneAssets assets = built.Assets;
        var reset = new ProgressReset(store, assets.Game, assets.Wallet, assets.Preferences, assets.Tutorial, content.Skins, content.Treasures, content.Tracks);
        UIController screens = new ScreensBuilder(built, Sprite, ads, analytics, reset).Build();
        built.Run.AttachScreens(screens);
        built.Screens = screens;
    }

    private BuiltDetector AddDetector(Scene scene, SceneAssets assets, GameContent content, DetectorEffectSprites effects, ScreenShaker shaker)
    {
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
        picture.Transform.LocalPosition = new Vector3(0f, CoilFromTop - frame.Height, 0f);
        SpriteRenderer renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = frame;
        renderer.SortOrder = DrawOrder.Detector;
        GoldDetector gold = AddGoldOverlay(scene, picture, renderer);

        // One collider: a second one on the detector would meet every site too and dig it twice over.
        BoxCollider2D coil = body.AddComponent<BoxCollider2D>();
        coil.Size = new Vector2(CoilSize, CoilSize);

        DetectorPhysics motion = body.AddComponent(new DetectorPhysics(
            assets.Game, MaxRotation, MoveScale, ForceScale, RotationDamping, ForceDamping));
        DetectorController controller = body.AddComponent(new DetectorController(
            assets.Game, assets.Lives, assets.Detector, FixedOrthoCamera.ReferenceViewCentre, motion, anchor, coil,
            content.Sound("hit"), content.Sound("explosion"), shaker, haptics));

        // The effects sit on the coil, beside the picture: the damage effects, and the skin's detection
        // effect, which the skin component clones under itself.
        // The skin goes on the coil ahead of the effects it holds, so it starts before them, as it always has.
        SceneObject coilCentre = scene.CreateObject("Detector Coil", anchor);
        ParticleEmitter sparks = Effect(content.Particles.Sparks(), effects.Spark);
        ParticleEmitter smoke = Effect(content.Particles.SmokePuff(), effects.Smoke);
        ParticleEmitter explosion = Effect(content.Particles.ExplosionBurst(), effects.Explosion);
        DetectorSkin skin = coilCentre.AddComponent(new DetectorSkin(
            content.Skins, assets.Lives, assets.Detector, content.Armor, renderer, sparks, smoke, explosion, gold.SceneObject,
            content.Sound("detecting"), content.DetectingSounds));
        AttachEffect(scene, coilCentre, "Sparks", sparks);
        AttachEffect(scene, coilCentre, "Smoke", smoke);
        AttachEffect(scene, coilCentre, "Explosion", explosion);

        DetectorTouch touch = AddTouchGuide(scene, assets);
        return new BuiltDetector(body, rigidbody, coil, motion, controller, skin, touch, gold);
    }

    /// <summary>The guide has its own object, in the world but apart from the detector, so it neither swings nor dips.</summary>
    private DetectorTouch AddTouchGuide(Scene scene, SceneAssets assets)
    {
        SceneObject obj = scene.CreateObject("Touch Guide");
        obj.Transform.LocalPosition = new Vector3(0f, TouchGuideHeight, 0f);
        SpriteRenderer guide = obj.AddComponent<SpriteRenderer>();
        guide.Sprite = Sprite(TouchGuideSprite);
        guide.SortOrder = DrawOrder.TouchGuide;
        guide.Enabled = false;
        return obj.AddComponent(new DetectorTouch(assets.Game, guide));
    }

    /// <summary>The gold overlay: the detector's look again, in the same place, drawn just above it through the gold shader.</summary>
    private static GoldDetector AddGoldOverlay(Scene scene, SceneObject picture, SpriteRenderer detector)
    {
        SceneObject overlay = scene.CreateObject("Gold Overlay", picture);
        SpriteRenderer renderer = overlay.AddComponent<SpriteRenderer>();
        renderer.Sprite = detector.Sprite;
        renderer.SortOrder = DrawOrder.GoldOverlay;
        var material = new Material(GoldShader);
        renderer.Material = material;
        GoldDetector gold = overlay.AddComponent(new GoldDetector(detector, renderer, material));

        // Hidden until the worn skin is known; the skin component shows it for the gold skin only.
        overlay.SetActive(false);
        return gold;
    }

    /// <summary>A damage effect, not yet on an object.</summary>
    private static ParticleEmitter Effect(ParticleSettings settings, Sprite sprite) =>
        new() { Sprite = sprite, SortOrder = DrawOrder.DetectorEffects, Settings = settings };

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

    private sealed record DetectorEffectSprites(Sprite Spark, Sprite Smoke, Sprite Explosion);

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
