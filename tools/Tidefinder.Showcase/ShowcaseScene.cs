using System.Numerics;
using Tidefinder.Art;
using Tidefinder.Audio;
using Tidefinder.Desktop.Host;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Showcase;

/// <summary>
/// The media showcase, a scene apart from the game, showing every part of the media layer
/// at once: the beach scrolling under a camera fitted to the view, sprites (one pair mirrored), the gold
/// shimmer on a tilting coin, a rock rising out of the sand and sinking back with a splash, a sparkle of
/// particles, outlined labels with the coin glyph and a counter with group separators, and the surf
/// looping through the game's own sound path. Everything keeps moving, so a glance (or a screenshot
/// compared with a later one) shows that frames are being stepped and drawn.
/// </summary>
internal static class ShowcaseScene
{
    private const string BeachA = "world/beach_1";
    private const string BeachB = "world/beach_2";
    private const string Detector = "detector/classic_full";
    private const string Rock = "obstacles/rock";
    private const string GoldCoin = "treasures/gold_coin";
    private const string Watch = "treasures/pocket_watch";
    private const string BottleCap = "treasures/bottle_cap";
    private const string CoinGlyph = "ui/coin";
    private const string WavesSound = "background_waves";

    private const string CoinSet = "coin";

    // The coin's twinkles are fewer and larger than the detector's, spread over the whole coin.
    private const float TwinklesPerSecond = 7f;
    private const float TwinkleSizeMin = 0.3f;
    private const float TwinkleSizeMax = 0.55f;
    private const float TwinkleReach = 0.8f;

    // The rock's splash is thrown up along its whole width, straight up and to both sides.
    private const float SplashWidth = 2f;
    private const float SplashDepth = 0.1f;
    private const float SplashDirection = 90f;
    private const float SplashSpread = 100f;
    private const int SplashGrains = 36;

    private const float WatchScale = 1.3f;
    private const float RockScale = 1.5f;

    private const int BackgroundOrder = 0;
    private const int PropOrder = 10;
    private const int EffectOrder = 20;
    private const int DetectorOrder = 30;
    private const int InterfaceOrder = 100;

    // How much of the ink shows through in the banner's shade and the battery's track.
    private const float BannerShadeAlpha = 0x73 / 255f;
    private const float BatteryTrackAlpha = 0xb0 / 255f;

    /// <summary>
    /// Fills <paramref name="scene"/> in the art's <paramref name="palette"/> (labels are outlined in the
    /// same ink as the sprites); sprites missing from the media are left out, the rest still shows.
    /// </summary>
    public static void Populate(Scene scene, GameMedia media, Preferences preferences, Palette palette, ParticlePresets particles)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(media);
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(palette);
        ArgumentNullException.ThrowIfNull(particles);

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        cameraObject.AddComponent(new FixedOrthoCamera(camera));

        AddBeach(scene, media.Sprites, palette);
        AddProps(scene, media.Sprites, particles, palette);
        AddInterface(scene, media, palette);
        AddSurf(scene, media.Sounds, preferences);
    }

    private static Sprite? Find(SpriteRegistry? sprites, string name) =>
        sprites is not null && sprites.TryGet(name, out Sprite? sprite) ? sprite : null;

    private static SpriteRenderer AddSprite(Scene scene, string name, Sprite? sprite, Vector2 position, float scale, int sortOrder, SceneObject? parent = null)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortOrder = sortOrder;
        return renderer;
    }

    private static void AddBeach(Scene scene, SpriteRegistry? sprites, Palette palette)
    {
        Sprite? first = Find(sprites, BeachA);
        Sprite? second = Find(sprites, BeachB) ?? first;
        SceneObject beach = scene.CreateObject("Beach");
        if (first is null || second is null)
        {
            // Without the art the sand is still there, as a plain colour.
            QuadRenderer sand = beach.AddComponent<QuadRenderer>();
            sand.Size = new Vector2(GameViewport.WorldWidth, BeachScroll.SandFallbackHeight);
            sand.Color = palette.Sand;
            beach.Transform.LocalPosition = new Vector3(0f, BeachScroll.SandFallbackHeight / 2f, 0f);
            return;
        }

        var tiles = new Transform[BeachScroll.TileCount];
        for (int i = 0; i < tiles.Length; i++)
        {
            tiles[i] = AddSprite(scene, $"Beach tile {i}", i % 2 == 0 ? first : second, Vector2.Zero, 1f, BackgroundOrder, beach).Transform;
        }

        BeachScroll scroll = beach.AddComponent<BeachScroll>();
        scroll.Setup(tiles, first.Height);
    }

    private static void AddProps(Scene scene, SpriteRegistry? sprites, ParticlePresets particles, Palette palette)
    {
        // A pair of watches, the right one mirrored by a negative scale: their hands point opposite ways.
        SceneObject watches = Anchored(scene, "Watches", 0f, 1f);
        AddSprite(scene, "Watch", Find(sprites, Watch), new Vector2(-3.3f, 0f), WatchScale, PropOrder, watches);
        SpriteRenderer mirrored = AddSprite(scene, "Watch (mirrored)", Find(sprites, Watch), new Vector2(3.3f, 0f), WatchScale, PropOrder, watches);
        mirrored.Transform.LocalScale = new Vector3(-WatchScale, WatchScale, 1f);

        SceneObject cap = Anchored(scene, "Bottle cap", -0.6f, 0.8f);
        AddSprite(scene, "Bottle cap sprite", Find(sprites, BottleCap), Vector2.Zero, 1.1f, PropOrder, cap).SceneObject.AddComponent<Bob>();

        // The coin catches the light as it rocks, exactly as the gold detector feeds its tilt.
        SceneObject coinAnchor = Anchored(scene, "Gold coin", 1.7f, 0.5f);
        SpriteRenderer coin = AddSprite(scene, "Gold coin sprite", Find(sprites, GoldCoin), Vector2.Zero, 1.9f, PropOrder, coinAnchor);
        coin.Material = new Material(Tilt.GoldShader);
        coin.SceneObject.AddComponent<Tilt>();
        ParticleEmitter sparkle = coin.SceneObject.AddComponent<ParticleEmitter>();
        sparkle.Settings = particles["sparkle"].Tinted(palette.GoldLight) with
        {
            RatePerSecond = TwinklesPerSecond,
            StartSize = new ParticleRange(TwinkleSizeMin, TwinkleSizeMax),
            Shape = ParticleShape.Circle(TwinkleReach),
        };
        sparkle.Sprite = ParticleArt.Twinkle();
        sparkle.SortOrder = EffectOrder;

        // The rock stands on the sand line at its base; the splash comes out of the same line.
        SceneObject rockAnchor = Anchored(scene, "Rock", -2.4f, 0.15f);
        SpriteRenderer rock = AddSprite(scene, "Rock sprite", Find(sprites, Rock), Vector2.Zero, RockScale, PropOrder, rockAnchor);
        rock.Material = new Material(RiseFromSand.SandShader);
        SceneObject splashObject = scene.CreateObject("Rock splash", rockAnchor);
        splashObject.Transform.LocalPosition = new Vector3(0f, -(rock.Sprite?.Height ?? 0f) * RockScale / 2f, 0f);
        ParticleEmitter splash = splashObject.AddComponent<ParticleEmitter>();
        splash.Settings = particles["sand"].Settings with
        {
            PlayOnEnable = false,
            Shape = ParticleShape.Box(SplashWidth, SplashDepth, SplashDirection, SplashSpread),
            MaxParticles = SplashGrains,
            Bursts = [new ParticleBurst(0f, SplashGrains)],
        };
        splash.Sprite = ParticleArt.Grain();
        splash.SortOrder = EffectOrder;
        rock.SceneObject.AddComponent<RiseFromSand>().Splash = splash;

        AddSprite(scene, "Detector", Find(sprites, Detector), new Vector2(0f, -0.3f), 1f, DetectorOrder).SceneObject.AddComponent<Sweep>();
    }

    private static SceneObject Anchored(Scene scene, string name, float x, float fraction)
    {
        SceneObject obj = scene.CreateObject(name);
        Anchor anchor = obj.AddComponent<Anchor>();
        anchor.X = x;
        anchor.Fraction = fraction;
        return obj;
    }

    private static void AddInterface(Scene scene, GameMedia media, Palette palette)
    {
        SceneObject banner = scene.CreateObject("Banner");
        ScreenQuad shade = banner.AddComponent<ScreenQuad>();
        shade.Color = palette.Ink.WithAlpha(BannerShadeAlpha);
        shade.SortOrder = InterfaceOrder;

        var inlineSprites = new InlineSpriteSets();
        if (Find(media.Sprites, CoinGlyph) is { } coin)
        {
            inlineSprites.Add(CoinSet, [coin]);
        }

        TextSystem text = media.AttachFont(scene, inlineSprites);
        Label title = AddLabel(scene, "Title", text, palette.Paper, palette.Ink);
        title.Text = "Tidefinder";
        Label counter = AddLabel(scene, "Coins", text, palette.GoldLight, palette.Ink);
        ScreenQuad track = scene.CreateObject("Battery track").AddComponent<ScreenQuad>();
        track.Color = palette.Ink.WithAlpha(BatteryTrackAlpha);
        track.SortOrder = InterfaceOrder + 1;
        ScreenQuad fill = scene.CreateObject("Battery fill").AddComponent<ScreenQuad>();
        fill.Color = palette.Leaf;
        fill.SortOrder = InterfaceOrder + 2;
        banner.AddComponent<HeadsUp>().Setup(title, counter, shade, track, fill);
    }

    private static Label AddLabel(Scene scene, string name, TextSystem text, Color color, Color outline)
    {
        Label label = scene.CreateObject(name).AddComponent<Label>();
        label.Space = RenderSpace.Screen;
        label.SortOrder = InterfaceOrder + 1;
        label.Color = color;
        label.Bold = true;
        label.Align = TextAlign.Center;
        label.VerticalAlign = TextVerticalAlign.Top;
        label.Outline = new LabelOutline(HeadsUp.OutlineBasePixels, outline);

        // A coverage picture packs its glyphs edge to edge: a shadow sampled a few texels off would
        // pick up pieces of the neighbouring glyphs, so the fallback font goes without one.
        label.Shadow = text.DistanceRange > 0f ? new LabelShadow(HeadsUp.ShadowBasePixels, HeadsUp.ShadowAlpha) : LabelShadow.None;
        return label;
    }

    private static void AddSurf(Scene scene, SoundLibrary sounds, Preferences preferences)
    {
        var waves = new SoundEffect(WavesSound, sounds.Get(WavesSound), loop: true, volume: 0.6f);
        var playerPrefab = new Prefab("Sound Player", obj => obj.AddComponent(new SoundPlayer(obj.AddComponent<AudioSource>())));

        SceneObject audio = scene.CreateObject("Audio");
        SoundPlayer template = scene.Instantiate(playerPrefab, audio).GetComponent<SoundPlayer>()
            ?? throw new InvalidOperationException($"The prefab '{playerPrefab.Name}' built no sound player.");
        audio.AddComponent(new AudioController(preferences, template, [waves]));

        // Made after the controller, so it starts after it: the players are bound by then.
        scene.CreateObject("Surf").AddComponent<PlayOnStart>().Sound = waves;
    }
}
