using System.Numerics;
using Tidefinder.Art;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;
using Tidefinder.UI;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// A stand-in scene until the game's own is built from content, showing every part of the media layer
/// at once: the beach scrolling under a camera fitted to the view, sprites (one pair mirrored), the gold
/// shimmer on a tilting coin, a rock rising out of the sand and sinking back with a splash, a sparkle of
/// particles, outlined labels with the coin glyph and a counter with group separators, and the surf
/// looping through the game's own sound path. Everything keeps moving, so a glance (or a screenshot
/// compared with a later one) shows that frames are being stepped and drawn.
/// </summary>
internal static class DemoScene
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
    public static void Populate(Scene scene, GameMedia media, SharedAssets assets, Palette palette, ParticlePresets particles)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(media);
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(palette);
        ArgumentNullException.ThrowIfNull(particles);

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent<Camera>().IsMain = true;
        cameraObject.AddComponent<FixedOrthoCamera>();

        AddBeach(scene, media.Sprites, palette);
        AddProps(scene, media.Sprites, particles, palette);
        AddInterface(scene, media, palette);
        AddSurf(scene, media.Sounds, assets);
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

    private static void AddSurf(Scene scene, SoundLibrary sounds, SharedAssets assets)
    {
        var waves = new SoundEffect(WavesSound, sounds.Get(WavesSound), loop: true, volume: 0.6f);
        var playerPrefab = new Prefab("Sound Player", obj => obj.AddComponent(new SoundPlayer(obj.AddComponent<AudioSource>())));

        SceneObject audio = scene.CreateObject("Audio");
        SoundPlayer template = scene.Instantiate(playerPrefab, audio).GetComponent<SoundPlayer>()
            ?? throw new InvalidOperationException($"The prefab '{playerPrefab.Name}' built no sound player.");
        audio.AddComponent(new AudioController(assets.Preferences, template, [waves]));

        // Made after the controller, so it starts after it: the players are bound by then.
        scene.CreateObject("Surf").AddComponent<PlayOnStart>().Sound = waves;
    }

    /// <summary>
    /// Keeps a prop at a fraction of the free height between the detector's reach and the heads-up band,
    /// so a squat view packs the props closer and a tall one spreads them out, none hidden under the band.
    /// </summary>
    private sealed class Anchor : Component
    {
        private const float Lowest = 4.9f;
        private const float TopMargin = 0.9f;

        // The band is laid out in 1080-wide design pixels, so its height is a fixed share of the view's
        // width, and the view is always 10 units wide: a fixed height in world units.
        private const float BandHeight = HeadsUp.BandDesignHeight / HeadsUp.DesignWidth * GameViewport.WorldWidth;

        public float X { get; set; }

        public float Fraction { get; set; }

        protected override void Update()
        {
            if (Scene.Cameras.Main is not { } camera)
            {
                return;
            }

            float highest = Math.Max(Lowest, camera.VisibleWorldRect.YMax - BandHeight - TopMargin);
            Transform.LocalPosition = new Vector3(X, Lowest + (Fraction * (highest - Lowest)), 0f);
        }
    }

    /// <summary>Rolls the beach towards the player: tiles stacked upwards, the lowest moved to the top once it is out of sight.</summary>
    private sealed class BeachScroll : Component
    {
        public const int TileCount = 3;
        public const float SandFallbackHeight = 24f;

        private const float UnitsPerSecond = 0.45f;

        private Transform[] tiles = [];
        private float tileHeight;
        private float travelled;

        public void Setup(Transform[] stack, float height)
        {
            tiles = stack;
            tileHeight = height;
            Place();
        }

        protected override void Update()
        {
            travelled = (travelled + (Time.DeltaTime * UnitsPerSecond)) % (tileHeight * TileCount);
            Place();
        }

        private void Place()
        {
            // Three tiles cover the tallest view (about 21.7 units) at any point of the cycle.
            float span = tileHeight * TileCount;
            for (int i = 0; i < tiles.Length; i++)
            {
                float bottom = ((i * tileHeight) - travelled + span) % span;
                if (bottom > span - tileHeight)
                {
                    bottom -= span;
                }

                tiles[i].LocalPosition = new Vector3(0f, bottom + (tileHeight / 2f), 0f);
            }
        }
    }

    /// <summary>Rocks the coin and hands the tilt to its gold material the way the game's gold overlay does.</summary>
    private sealed class Tilt : Component
    {
        public const string GoldShader = "gold";

        private const float MaxDegrees = 10f;
        private const float RadiansPerSecond = 1.3f;

        private SpriteRenderer? renderer;

        protected override void Awake() => renderer = GetComponent<SpriteRenderer>();

        protected override void Update()
        {
            float angle = MaxDegrees * MathF.Sin(Time.TimeSinceStart * RadiansPerSecond);
            Transform.LocalRotation = angle;
            renderer?.Material?.SetFloat("_Distortion", (angle / 20f) + 0.5f);
        }
    }

    /// <summary>Sinks the rock into the sand and raises it again, with a splash each time it breaks the surface.</summary>
    private sealed class RiseFromSand : Component
    {
        public const string SandShader = "sand_rise";

        private const float RiseSeconds = 0.7f;
        private const float StandSeconds = 1.6f;
        private const float SinkSeconds = 1.1f;
        private const float BuriedSeconds = 0.6f;

        private SpriteRenderer? renderer;

        public ParticleEmitter? Splash { get; set; }

        protected override void Awake() => renderer = GetComponent<SpriteRenderer>();

        protected override void Start() => StartTask(Cycle());

        private IEnumerator<Wait> Cycle()
        {
            while (true)
            {
                Splash?.Play();
                for (float t = 0f; t < RiseSeconds; t += Time.DeltaTime)
                {
                    // Out fast, settling at the top: an ease-out on the way up.
                    float eased = 1f - MathF.Pow(1f - (t / RiseSeconds), 3f);
                    SetOffset(1f - eased);
                    yield return Wait.NextFrame;
                }

                SetOffset(0f);
                yield return Wait.Seconds(StandSeconds);
                for (float t = 0f; t < SinkSeconds; t += Time.DeltaTime)
                {
                    float eased = t / SinkSeconds;
                    SetOffset(eased * eased);
                    yield return Wait.NextFrame;
                }

                SetOffset(1f);
                yield return Wait.Seconds(BuriedSeconds);
            }
        }

        private void SetOffset(float offset) => renderer?.Material?.SetFloat("_Offset", offset);
    }

    /// <summary>Swings side to side across the lower view like a detector, moved in <c>Update</c>.</summary>
    private sealed class Sweep : Component
    {
        private const float Reach = 2.4f;
        private const float RadiansPerSecond = 1.7f;
        private const float TiltDegrees = 14f;

        protected override void Update()
        {
            float swing = MathF.Sin(Time.TimeSinceStart * RadiansPerSecond);
            Transform.LocalPosition = Transform.LocalPosition with { X = swing * Reach };
            Transform.LocalRotation = -swing * TiltDegrees;
        }
    }

    /// <summary>Bobs up and down on the spot, turning a little, stepped by a frame task.</summary>
    private sealed class Bob : Component
    {
        private const float Height = 0.25f;
        private const float RadiansPerSecond = 2.4f;
        private const float DegreesPerSecond = 35f;

        protected override void Start() => StartTask(Float(Transform.LocalPosition));

        private IEnumerator<Wait> Float(Vector3 home)
        {
            while (true)
            {
                Transform.LocalPosition = home + new Vector3(0f, Height * MathF.Sin(Time.TimeSinceStart * RadiansPerSecond), 0f);
                Transform.LocalRotation = DegreesPerSecond * MathF.Sin(Time.TimeSinceStart);
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// The title and the coin counter across the top of the view on a shaded band, sized from the view's
    /// width (a design width of 1080 pixels) every frame, so they follow a resize; the counter runs up
    /// with group separators.
    /// </summary>
    private sealed class HeadsUp : Component
    {
        public const float OutlineBasePixels = 4f;
        public const float ShadowBasePixels = 3f;
        public const float ShadowAlpha = 0.35f;

        public const float DesignWidth = 1080f;
        public const float BandDesignHeight = TitleTop + TitleSize + CounterGap + CounterSize + BandBottomPad;

        private const float TitleSize = 120f;
        private const float CounterSize = 84f;
        private const float TitleTop = 40f;
        private const float CounterGap = 10f;
        private const float BandBottomPad = 56f;
        private const float BatteryTop = 268f;
        private const float BatteryHeight = 18f;
        private const float BatteryWidth = 560f;
        private const float BatteryInset = 4f;
        private const float BatterySeconds = 8f;
        private const string CounterFormat = "<sprite=coin> {0:N0}";
        private const int StartingCoins = 987_500;
        private const float CoinsPerSecond = 2_345f;

        private Label? title;
        private Label? counter;
        private ScreenQuad? band;
        private ScreenQuad? batteryTrack;
        private ScreenQuad? batteryFill;

        public void Setup(Label titleLabel, Label counterLabel, ScreenQuad shade, ScreenQuad track, ScreenQuad fill)
        {
            title = titleLabel;
            counter = counterLabel;
            band = shade;
            batteryTrack = track;
            batteryFill = fill;
        }

        protected override void Update()
        {
            if (title is null || counter is null || band is null || batteryTrack is null || batteryFill is null)
            {
                return;
            }

            ScreenState screen = Scene.Screen;
            float scale = screen.Width / DesignWidth;
            int coins = StartingCoins + (int)(Time.TimeSinceStart * CoinsPerSecond);
            counter.SetNumber(coins, CounterFormat);
            PlaceRow(title, screen.Width, TitleTop * scale, TitleSize * scale);
            PlaceRow(counter, screen.Width, (TitleTop + TitleSize + CounterGap) * scale, CounterSize * scale);
            band.Rect = new Rect(0f, 0f, screen.Width, BandDesignHeight * scale);

            // The battery drains and refills; its fill is one full-length bar cut to the charge by a clip.
            var track = new Rect((screen.Width - (BatteryWidth * scale)) / 2f, BatteryTop * scale, BatteryWidth * scale, BatteryHeight * scale);
            batteryTrack.Rect = track;
            var inner = new Rect(track.X + (BatteryInset * scale), track.Y + (BatteryInset * scale), track.Width - (2f * BatteryInset * scale), track.Height - (2f * BatteryInset * scale));
            float charge = 1f - (Time.TimeSinceStart / BatterySeconds % 1f);
            batteryFill.Rect = inner;
            batteryFill.Clip = inner with { Width = inner.Width * charge };
        }

        /// <summary>
        /// Gives a label the band's full width and one em of height at <paramref name="top"/>; the label's
        /// box is centred on its object, and its text hangs from the box's top edge, centred across.
        /// </summary>
        private static void PlaceRow(Label label, float width, float top, float fontSize)
        {
            label.FontSize = fontSize;
            label.Size = new Vector2(width, fontSize);
            label.Transform.LocalPosition = new Vector3(width / 2f, top + (fontSize / 2f), 0f);
        }
    }

    /// <summary>A solid rectangle in game-view pixels, optionally cut to a clip rectangle (a bar's fill).</summary>
    private sealed class ScreenQuad : Component, IRenderSource
    {
        public Rect Rect { get; set; }

        public Rect? Clip { get; set; }

        public Color Color { get; set; } = Color.White;

        public int SortOrder { get; set; }

        void IRenderSource.Render(RenderList list)
        {
            // Clip rectangles live for one frame, like the items that name them.
            int clip = Clip is { } rect ? list.AddClip(rect) : -1;
            list.Add(new RenderItem(Matrix3x2.CreateTranslation(Rect.Center), Rect.Size, Color, SortOrder, null)
            {
                Space = RenderSpace.Screen,
                ClipIndex = clip,
            });
        }
    }

    /// <summary>White particle pictures made in code: a four-pointed twinkle and a round grain.</summary>
    private static class ParticleArt
    {
        private const int Side = 48;
        private const float RaySharpness = 11f;
        private const float CoreFalloff = 9f;
        private const float GrainEdge = 0.75f;

        public static Sprite Twinkle() => Make("fx/twinkle", (x, y) =>
        {
            float ax = MathF.Abs(x);
            float ay = MathF.Abs(y);
            float rays = MathF.Max((1f - ax) * MathF.Exp(-ay * RaySharpness), (1f - ay) * MathF.Exp(-ax * RaySharpness));
            float core = MathF.Exp(-((x * x) + (y * y)) * CoreFalloff);
            return MathF.Max(rays, core);
        });

        public static Sprite Grain() => Make("fx/grain", (x, y) =>
        {
            float distance = MathF.Sqrt((x * x) + (y * y));
            return Math.Clamp((1f - distance) / (1f - GrainEdge), 0f, 1f);
        });

        /// <summary>Coverage from a function of the position, −1 to 1 across the picture each way.</summary>
        private static Sprite Make(string name, Func<float, float, float> coverage)
        {
            byte[] rgba = new byte[Side * Side * PixelBuffer.BytesPerPixel];
            float half = Side / 2f;
            for (int y = 0; y < Side; y++)
            {
                for (int x = 0; x < Side; x++)
                {
                    float alpha = Math.Clamp(coverage((x + 0.5f - half) / half, (y + 0.5f - half) / half), 0f, 1f);
                    int i = ((y * Side) + x) * PixelBuffer.BytesPerPixel;
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = byte.MaxValue;
                    rgba[i + 3] = (byte)MathF.Round(alpha * byte.MaxValue);
                }
            }

            var sprite = new Sprite(name, 1f, 1f);
            sprite.SetImage(new PixelBuffer(Side, Side, rgba));
            return sprite;
        }
    }

    private sealed class PlayOnStart : Component
    {
        public SoundEffect? Sound { get; set; }

        protected override void Start() => Sound?.Play();
    }
}
