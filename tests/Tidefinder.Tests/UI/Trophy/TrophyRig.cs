using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.Scenes;
using Tidefinder.State;
using Tidefinder.Tests.Content;
using Tidefinder.UI;
using TrackFactory = Tidefinder.Tests.Progression.Tracks;

namespace Tidefinder.Tests.UI.Trophy;

/// <summary>
/// The trophy room as the scene builder makes it, on one canvas over a headless view, with a small
/// catalogue (a cap worth 1, a soda worth 2, a spyglass worth 300, the chest) and the six skins over a
/// memory store, each skin titled and its requirement worded after its type. Sounds are recorded by name.
/// </summary>
internal sealed class TrophyRig
{
    public const float Frame = 1f / 60f;
    public const int RequiredBalance = 1000;

    public TrophyRig(int viewHeight = 1920, int notch = 0, bool midasSeen = true, Action<MemoryPreferenceStore>? saved = null)
    {
        Scene.Screen.SetSize(1080, viewHeight, new Rect(0f, notch, 1080f, viewHeight - notch));
        if (midasSeen)
        {
            Store.SetBool("skins.unlocked.1", true);
            Store.SetBool("skins.new.1", false);
        }

        saved?.Invoke(Store);
        Wallet = new Wallet("wallet", Store);
        Depth = (Depth)TrackFactory.Create(nameof(Depth), Store, "0:0 1:1 1:2");
        Cap = Treasure("bottle_cap", 1);
        Soda = Treasure("fizz_cola", 2);
        Spyglass = Treasure("spyglass", 300);
        Chest = Treasure("end_chest", 250_000);
        Treasures = new Treasures(
            "treasures",
            new SeededRandom(1),
            new Curve<float>([new(0f, 1f)], CurveShape.Smooth),
            Chest,
            [Soda, Cap],
            [Spyglass],
            [new TreasureDistribution("depth0", 0f, [1f])]);
        Skins = new Skins(
            "skins",
            Store,
            new Classic("skin_classic", Store) { Title = "Classic", Requirement = "Requirement of Classic", Icon = Icon() },
            new Elektro("skin_elektro", Store, Wallet, RequiredBalance) { Title = "Elektro", Requirement = "Requirement of Elektro", Icon = Icon() },
            new Explorer("skin_explorer", Store, Depth) { Title = "Explorer", Requirement = "Requirement of Explorer", Icon = Icon() },
            new Hydrator("skin_hydrator", Store, 10, Soda, Cap) { Title = "Hydrator", Requirement = "Requirement of Hydrator", Icon = Icon() },
            new Midas("skin_midas", Store) { Title = "Midas", Requirement = "Requirement of Midas", Icon = Icon() },
            new Plunderer("skin_plunderer", Store, Treasures) { Title = "Plunderer", Requirement = "Requirement of Plunderer", Icon = Icon() });
        Wallet.Load();
        Depth.Load();
        foreach (Treasure treasure in Treasures.Items)
        {
            treasure.Load();
        }

        Skins.Load();

        SceneObject menu = Scene.CreateObject("menu");
        menu.AddComponent<Canvas>();
        var builder = new TrophyRoomBuilder(Scene, Treasures, Sound, name => new Sprite(name, 1f, 1f), Skins, Color.Black, ContentFolders.Screens());
        Room = builder.Build(menu);
        Harness.Step();
    }

    public SceneHarness Harness { get; } = new(Frame);

    public Scene Scene => Harness.Scene;

    public MemoryPreferenceStore Store { get; } = new();

    public Wallet Wallet { get; }

    public Depth Depth { get; }

    public Treasure Cap { get; }

    public Treasure Soda { get; }

    public Treasure Spyglass { get; }

    public Treasure Chest { get; }

    public Treasures Treasures { get; }

    public Skins Skins { get; }

    public TrophyRoom Room { get; }

    public TrophyDisplay Display => Room.Display;

    public RectTransform Panel => Display.GetComponent<RectTransform>()!;

    /// <summary>Every sound played, by name, in order.</summary>
    public List<string> Sounds { get; } = [];

    /// <summary>The new-skin badge on the open button.</summary>
    public SceneObject NewSkinBadge => Room.OpenButton.GetComponent<NewSkinDisplay>()!.NewBadge!;

    public DetectorTrophy Trophy(SkinType type)
    {
        foreach (DetectorTrophy trophy in Display.DetectorsDisplay!.Trophies)
        {
            if (trophy.Skin!.Type == type)
            {
                return trophy;
            }
        }

        throw new InvalidOperationException($"no trophy shows {type}");
    }

    /// <summary>Presses and releases on the middle of <paramref name="target"/> where the last frame drew it, a frame each.</summary>
    public void Tap(Component target)
    {
        Vector2 at = target.GetComponent<RectTransform>()!.ViewRect.Center;
        Scene.Input.SetPointer(at, true);
        Harness.Step();
        Scene.Input.SetPointer(at, false);
        Harness.Step();
    }

    /// <summary>Opens the room with the open button and lets the slide finish.</summary>
    public void Open()
    {
        Tap(Room.OpenButton);
        Settle();
    }

    /// <summary>Steps past the end of any slide.</summary>
    public void Settle() => Harness.StepSeconds(TrophyDisplay.SlideDuration + 0.1f);

    private static Sprite Icon() => new("skin", 2.2f, 2.4f);

    private Treasure Treasure(string name, int value) =>
        new(name, Store, "The " + name, value, new Sprite(name, 1f, 1f), new Sprite(name + "_icon", 0.8f, 1.2f));

    private SoundEffect Sound(string name)
    {
        var effect = new SoundEffect(name, new AudioClip(name, new short[8], 8000));
        effect.OnPlay += () => Sounds.Add(name);
        return effect;
    }
}
