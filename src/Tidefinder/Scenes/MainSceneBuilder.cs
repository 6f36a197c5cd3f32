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
        pool.Content = content;
        var effects = new DetectorEffectSprites(Sprite(SparkSprite), Sprite(SmokeSprite), Sprite(ExplosionSprite));
        SoundEffect[] pickups = new SoundEffect[PickupSounds];
        for (int i = 0; i < PickupSounds; i++)
        {
            pickups[i] = content.Sound("pickup_" + (i + 1).ToString(CultureInfo.InvariantCulture));
        }

        assets.Load();
        content.Load();
        var built = new MainScene(scene, assets, content);
        built.Camera = scene.CreateObject("Main Camera").AddComponent<FixedOrthoCamera>();
        built.Camera.Camera.IsMain = true;
        built.Audio = AddAudio(scene, assets, content);
        AddDetector(built, effects, new CalmScreenShaker(shaker ?? new CameraScreenShaker(scene), assets.Settings));
        AddRun(built, pickups);
        AddTiles(built);
        AddScreens(built);
        PrepareOutlines(scene, content);
        scene.ReserveFrameTasks(FrameTaskRoom);
        PhysicsWorld.For(scene).PrepareColliders(built.Tiles.SceneObject);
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
        var playerPrefab = new Prefab("Sound Player", obj =>
        {
            AudioSource source = obj.AddComponent<AudioSource>();
            obj.AddComponent<SoundPlayer>().AudioSource = source;
        });

        SceneObject audio = scene.CreateObject("Audio");
        AudioController controller = audio.AddComponent<AudioController>();
        controller.Preferences = assets.Preferences;
        controller.PlayerTemplate = scene.Instantiate(playerPrefab, audio).GetComponent<SoundPlayer>();
        controller.SoundEffects.AddRange(content.SoundEffects);
        VolumeMixer mixer = audio.AddComponent<VolumeMixer>();
        mixer.Audio = controller;
        mixer.Settings = assets.Settings;
        mixer.Waves = content.Sound(WavesSound);
        audio.AddComponent<ParticleDensity>().Settings = assets.Settings;
        return controller;
    }

    private void AddRun(MainScene built, SoundEffect[] pickups)
    {
        SceneAssets assets = built.Assets;
        GameContent content = built.Content;
        GameController run = built.Scene.CreateObject("Game Controller").AddComponent<GameController>();
        run.Detector = built.DetectorController;
        run.Environment = content.Environment;
        run.Game = assets.Game;
        run.Lives = assets.Lives;
        run.Position = content.Position;
        run.Collection = assets.Collection;
        run.Battery = content.Battery;
        run.Depth = content.Depth;
        run.Armor = content.Armor;
        run.BagSize = content.BagSize;
        run.DetectionRate = content.DetectionRate;
        run.Tutorial = assets.Tutorial;
        run.GameStart = content.Sound("game_start");
        run.BackgroundWaves = content.Sound(WavesSound);
        run.CollectPositive = content.Sound("collect");
        run.CollectSounds.AddRange(pickups);
        run.Statistics = new RunStatistics(
            analytics, assets.Game, content.Position, assets.Collection, assets.Lives,
            content.Armor, content.BagSize, content.Battery, content.DetectionRate, content.Depth,
            content.Skins, assets.Wallet);
        built.Run = run;
    }

    private static void AddTiles(MainScene built)
    {
        Scene scene = built.Scene;
        GameContent content = built.Content;
        SceneObject root = scene.CreateObject("Tiles");
        var displays = new TileDisplay[content.TileDisplays];
        for (int i = 0; i < displays.Length; i++)
        {
            SceneObject tile = scene.CreateObject("Tile " + i.ToString(CultureInfo.InvariantCulture), root);
            SpriteRenderer background = tile.AddComponent<SpriteRenderer>();
            background.SortOrder = DrawOrder.Background;
            TileDisplay display = tile.AddComponent<TileDisplay>();
            display.Environment = content.Environment;
            display.Background = background;
            displays[i] = display;
        }

        TileController tiles = root.AddComponent<TileController>();
        tiles.Game = built.Assets.Game;
        tiles.Position = content.Position;
        tiles.Environment = content.Environment;
        tiles.Displays = displays;
        built.Tiles = tiles;
    }

    /// <summary>The screens come after the run controller exists and before it starts, which hands them the first state.</summary>
    private void AddScreens(MainScene built)
    {
        GameContent content = built.Content;
        SceneAssets assets = built.Assets;
        var reset = new ProgressReset(store, assets.Game, assets.Wallet, assets.Preferences, assets.Tutorial, content.Skins, content.Treasures, content.Tracks);
        UIController screens = new ScreensBuilder(built, Sprite, ads, analytics, reset).Build();
        built.Run.Ui = screens;
        built.Screens = screens;
    }

    private void AddDetector(MainScene built, DetectorEffectSprites effects, ScreenShaker shaker)
    {
        Scene scene = built.Scene;
        SceneAssets assets = built.Assets;
        GameContent content = built.Content;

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

        DetectorPhysics motion = body.AddComponent<DetectorPhysics>();
        motion.Game = assets.Game;
        motion.MaxRotation = MaxRotation;
        motion.MoveScale = MoveScale;
        motion.ForceScale = ForceScale;
        motion.RotationDamping = RotationDamping;
        motion.ForceDamping = ForceDamping;

        DetectorController controller = body.AddComponent<DetectorController>();
        controller.Game = assets.Game;
        controller.Lives = assets.Lives;
        controller.Detector = assets.Detector;
        controller.ViewCentreHeight = FixedOrthoCamera.ReferenceViewCentre;
        controller.DetectorPhysics = motion;
        controller.Anchor = anchor;
        controller.Coil = coil;
        controller.DetectorHit = content.Sound("hit");
        controller.DetectorExplode = content.Sound("explosion");
        controller.ScreenShaker = shaker;
        controller.HapticService = haptics;

        // The effects sit on the coil, beside the picture: the damage effects, and the skin's detection
        // effect, which the skin component clones under itself.
        SceneObject coilCentre = scene.CreateObject("Detector Coil", anchor);
        DetectorSkin skin = coilCentre.AddComponent<DetectorSkin>();
        skin.Skins = content.Skins;
        skin.Lives = assets.Lives;
        skin.Detector = assets.Detector;
        skin.Armor = content.Armor;
        skin.SpriteRenderer = renderer;
        skin.SparkParticles = AddEffect(scene, coilCentre, "Sparks", content.Particles.Sparks(), effects.Spark);
        skin.SmokeParticles = AddEffect(scene, coilCentre, "Smoke", content.Particles.SmokePuff(), effects.Smoke);
        skin.ExplosionParticles = AddEffect(scene, coilCentre, "Explosion", content.Particles.ExplosionBurst(), effects.Explosion);
        skin.GoldFX = gold.SceneObject;
        skin.DetectingSound = content.Sound("detecting");
        skin.SkinSounds = content.DetectingSounds;

        built.DetectorTouch = AddTouchGuide(scene, assets);
        built.Detector = body;
        built.DetectorBody = rigidbody;
        built.Coil = coil;
        built.DetectorPhysics = motion;
        built.DetectorController = controller;
        built.DetectorSkin = skin;
        built.GoldDetector = gold;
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
        DetectorTouch touch = obj.AddComponent<DetectorTouch>();
        touch.Game = assets.Game;
        touch.TouchGuide = guide;
        return touch;
    }

    /// <summary>The gold overlay: the detector's look again, in the same place, drawn just above it through the gold shader.</summary>
    private static GoldDetector AddGoldOverlay(Scene scene, SceneObject picture, SpriteRenderer detector)
    {
        SceneObject overlay = scene.CreateObject("Gold Overlay", picture);
        SpriteRenderer renderer = overlay.AddComponent<SpriteRenderer>();
        renderer.Sprite = detector.Sprite;
        renderer.SortOrder = DrawOrder.GoldOverlay;
        renderer.Material = new Material(GoldShader);
        GoldDetector gold = overlay.AddComponent<GoldDetector>();
        gold.ParentRenderer = detector;
        gold.SelfRenderer = renderer;
        gold.GoldMaterial = renderer.Material;

        // Hidden until the worn skin is known; the skin component shows it for the gold skin only.
        overlay.SetActive(false);
        return gold;
    }

    /// <summary>A damage effect, hidden until the detector's health asks for it.</summary>
    private static ParticleEmitter AddEffect(Scene scene, SceneObject coil, string name, ParticleSettings settings, Sprite sprite)
    {
        SceneObject obj = scene.CreateObject(name, coil);
        ParticleEmitter emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Sprite = sprite;
        emitter.SortOrder = DrawOrder.DetectorEffects;
        emitter.Settings = settings;
        obj.SetActive(false);
        return emitter;
    }

    private Sprite Sprite(string name) =>
        sprites.TryGet(name, out Sprite? found)
            ? found
            : throw new ContentException(SpritesDisplayFolder, name, "the picture is missing, and the scene needs it");

    private sealed record DetectorEffectSprites(Sprite Spark, Sprite Smoke, Sprite Explosion);
}
