using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.Progression;
using Tidefinder.Run;
using Tidefinder.State;
using Tidefinder.Tests.Content;
using Tidefinder.Tests.Fixtures;
using Tidefinder.Tests.Progression;

namespace Tidefinder.Tests.Run;

/// <summary>
/// A detector dressed by <see cref="DetectorSkin"/>: its picture, the three damage effects and the gold
/// overlay, over six skins whose looks are named "{skin}/{look}" and whose detection effects are named
/// "{skin} effect", so a test reads at a glance which skin and which look is showing. Every skin but the
/// classic one has its own detection sound; the classic one plays the shared one. Sound events are traced.
/// </summary>
internal sealed class DetectorSkinRig
{
    public DetectorSkinRig(string armorLadder = "0:3")
    {
        World = new SkinWorld();
        Armor = (Armor)Tracks.Create(nameof(Armor), World.Store, armorLadder);
        Armor.Load();
        Skins = new Skins(
            "skins",
            World.Store,
            Dress(new Classic("Classic", World.Store)),
            Dress(new Elektro("Elektro", World.Store, World.Wallet, SkinWorld.RequiredBalance)),
            Dress(new Explorer("Explorer", World.Store, World.Depth)),
            Dress(new Hydrator("Hydrator", World.Store, SkinWorld.SodasToCollect, World.Soda1, World.Soda2)),
            Dress(new Midas("Midas", World.Store)),
            Dress(new Plunderer("Plunderer", World.Store, World.Treasures)));

        // Every requirement met, so every skin can be worn.
        World.Reach(balance: SkinWorld.RequiredBalance, depthLevel: 2, soda1: SkinWorld.SodasToCollect, soda2: 1, rare: 1, endChest: 1);
        Skins.Load();
        foreach (Skin skin in Skins.All)
        {
            Assert.True(skin.Unlocked, skin.Name + " should be unlocked for the rig");
        }

        Harness = new SceneHarness(Time.FixedDeltaTime, new SeededRandom(5));
        SceneObject body = Scene.CreateObject("Detector");
        SceneObject picture = Scene.CreateObject("Picture", body);
        Renderer = picture.AddComponent<SpriteRenderer>();
        Renderer.Enabled = false;

        SceneObject overlay = Scene.CreateObject("Gold", picture);
        OverlayRenderer = overlay.AddComponent<SpriteRenderer>();
        var gold = new Material("gold");
        OverlayRenderer.Material = gold;
        Gold = overlay.AddComponent(new GoldDetector(Renderer, OverlayRenderer, gold));

        Coil = Scene.CreateObject("Coil", body);
        ParticleEmitter sparks = Effect("Sparks", ContentFolders.Particles["sparks"].Settings);
        ParticleEmitter smoke = Effect("Smoke", ContentFolders.Particles["smoke"].Settings);
        ParticleEmitter explosion = Effect("Explosion", ContentFolders.Particles["explosion"].Settings);
        var own = new Dictionary<SkinType, SoundEffect>();
        foreach (Skin skin in Skins.All)
        {
            if (skin.Type != SkinType.Classic)
            {
                own[skin.Type] = Sound("detecting_" + skin.Type.ToString().ToLowerInvariant());
            }
        }

        Subject = Coil.AddComponent(new DetectorSkin(
            Skins, Lives, Detector, Armor, Renderer, sparks, smoke, explosion, overlay, Sound("detecting"), own));
    }

    public SkinWorld World { get; }

    public Armor Armor { get; }

    public Skins Skins { get; }

    public Lives Lives { get; } = new(nameof(Lives));

    public Detector Detector { get; } = new(nameof(Detector));

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public SceneObject Coil { get; }

    public SpriteRenderer Renderer { get; }

    public SpriteRenderer OverlayRenderer { get; }

    public GoldDetector Gold { get; }

    public DetectorSkin Subject { get; }

    /// <summary>"play:detecting_midas", "stop:detecting" ... in the order they were asked for.</summary>
    public EventTrace Sounds { get; } = new();

    /// <summary>Which of sparks, smoke and explosion are showing, as "sparks+smoke", or "none".</summary>
    public string Effects
    {
        get
        {
            string[] shown = [.. new[] { ("sparks", Subject.SparkParticles!), ("smoke", Subject.SmokeParticles!), ("explosion", Subject.ExplosionParticles!) }
                .Where(effect => effect.Item2.SceneObject.ActiveSelf)
                .Select(effect => effect.Item1)];
            return shown.Length == 0 ? "none" : string.Join("+", shown);
        }
    }

    /// <summary>The name of the look on the detector, "Classic/full".</summary>
    public string Look => Renderer.Sprite?.Name ?? "none";

    public DetectorSkinRig Started()
    {
        Harness.Step();
        return this;
    }

    public Skin SkinOf(SkinType type) => Skins.GetSkin(type);

    /// <summary>The detection effects under the coil, destroyed ones excluded.</summary>
    public List<SceneObject> EffectClones() => [.. Coil.Children.Where(child => child.Name.EndsWith(" effect", StringComparison.Ordinal) && !child.IsDestroyed)];

    /// <summary>
    /// Gives a skin its looks and detection effect. They are init-only, set in the project's data by the
    /// loader; six object initializers of eight lines each would bury what the rig is about.
    /// </summary>
    private static T Dress<T>(T skin)
        where T : Skin
    {
        string name = skin.Type.ToString();
        Set(skin, nameof(Skin.DetectorFull), new Sprite(name + "/full", 1f, 1f));
        Set(skin, nameof(Skin.DetectorDamage1), new Sprite(name + "/damage1", 1f, 1f));
        Set(skin, nameof(Skin.DetectorDamage2), new Sprite(name + "/damage2", 1f, 1f));
        Set(skin, nameof(Skin.DetectorDestroyed), new Sprite(name + "/destroyed", 1f, 1f));
        Set(skin, nameof(Skin.DetectingParticles), new Prefab(name + " effect", obj =>
        {
            obj.Transform.LocalPosition = new System.Numerics.Vector3(0.1f, 0.2f, 0f);
            obj.AddComponent<ParticleEmitter>().Settings = ContentFolders.Particles["sparkle"].Settings;
        }));
        return skin;
    }

    private static void Set(Skin skin, string property, object value) =>
        typeof(Skin).GetProperty(property)!.SetValue(skin, value);

    private ParticleEmitter Effect(string name, ParticleSettings settings)
    {
        SceneObject obj = Scene.CreateObject(name, Coil);
        ParticleEmitter emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Settings = settings;
        obj.SetActive(false);
        return emitter;
    }

    private SoundEffect Sound(string name)
    {
        var effect = new SoundEffect(name, new AudioClip(name, new short[8], ClipSynthesizer.SampleRate), loop: true);
        effect.OnPlay += Sounds.Record("play:" + name);
        effect.OnStop += Sounds.Record("stop:" + name);
        return effect;
    }
}
