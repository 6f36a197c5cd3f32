using System.Numerics;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

/// <summary>
/// The results panel as the scene builder wires it, headless: the rewards display with its strip of
/// slots (a template built by a prefab, so further slots clone it), both ad buttons on one scripted ad
/// service, and every statistics event recorded. <see cref="RewardsDisplay.Setup"/> has run; the panel
/// is hidden, as it is while a run is played.
/// </summary>
internal sealed class RewardsDisplayRig
{
    public const string NormalPlacement = "rewarded_double";
    public const string SpecialPlacement = "rewarded_triple";

    /// <summary>How wide a treasure's icon art is, in canvas units, unless a test asks for another width.</summary>
    public const float IconWidth = 120f;

    /// <summary>The strip's window, the gap between its slots and the room kept at the row's ends, in canvas units.</summary>
    public const float StripWidth = 600f;
    public const float SlotSpacing = 10f;
    public const float EdgePadding = 20f;

    private readonly Prefab slotPrefab;

    public RewardsDisplayRig(IRandom? random = null, float showChance = 1f, float tripleChance = 0f)
    {
        Harness = new SceneHarness(1f / 60f, random);
        Game = new Game("Game", Store);
        Wallet = new Wallet("Wallet", Store);
        Collection = new Collection("Collection");
        Position = new Position("Position", 1f);
        Settings = new Settings("Settings", new OfflineRemoteConfig(), showChance, tripleChance);
        slotPrefab = new Prefab("collected_item", BuildSlot);

        SceneObject canvas = Scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        SceneObject panel = Scene.CreateObject("rewards", canvas);
        panel.AddComponent<RectTransform>();
        Group = panel.AddComponent<CanvasGroup>();

        ButtonView = Scene.CreateObject("buttons", panel);
        ButtonView.SetActive(false);
        NormalButton = AdButton("normal_ad", NormalPlacement, special: false);
        SpecialButton = AdButton("special_ad", SpecialPlacement, special: true);

        SceneObject strip = Scene.CreateObject("strip", panel);
        RectTransform window = strip.AddComponent<RectTransform>();
        window.AnchorMin = window.AnchorMax = new Vector2(0.5f, 0.5f);
        window.SizeDelta = new Vector2(StripWidth, 200f);
        Scroll = strip.AddComponent<ScrollView>();
        Strip = Scene.CreateObject("content", strip);
        RectTransform content = Strip.AddComponent<RectTransform>();
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = new Vector2(StripWidth, 200f);
        Row = Strip.AddComponent<HorizontalLayoutGroup>();
        Row.Spacing = SlotSpacing;
        Row.FitContentWidth = true;
        Scroll.Content = content;
        EmptyView = Scene.CreateObject("empty", panel);
        CollectedItem template = Scene.Instantiate(slotPrefab, Strip).GetComponent<CollectedItem>()!;
        CollectionDisplay = strip.AddComponent(new CollectionDisplay(Scroll, Collection, template, Row, EdgePadding, EmptyView, preparedSlots: 1));

        SceneObject label = Scene.CreateObject("total", panel);
        label.AddComponent<RectTransform>();
        TotalLabel = label.AddComponent<Label>();

        Display = panel.AddComponent(new RewardsDisplay(
            Group,
            Game,
            Settings,
            Collection,
            Position,
            Wallet,
            () => MidasActive,
            () => CheckUnlocked(),
            Analytics,
            ButtonView,
            CollectionDisplay,
            TotalLabel,
            NormalButton,
            SpecialButton));
        Display.Setup();
        panel.SetActive(false);
    }

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public RecordingStore Store { get; } = new();

    public ScriptedAdService Ads { get; } = new();

    public RecordingAnalyticsService Analytics { get; } = new();

    public Game Game { get; }

    public Wallet Wallet { get; }

    public Collection Collection { get; }

    public Position Position { get; }

    public Settings Settings { get; }

    public RewardsDisplay Display { get; }

    public CanvasGroup Group { get; }

    public SceneObject ButtonView { get; }

    public RewardsAdsButton NormalButton { get; }

    public RewardsAdsButton SpecialButton { get; }

    public CollectionDisplay CollectionDisplay { get; }

    public ScrollView Scroll { get; }

    public SceneObject Strip { get; }

    public HorizontalLayoutGroup Row { get; }

    /// <summary>What the panel shows in the strip's place while the bag is empty.</summary>
    public SceneObject EmptyView { get; }

    public Label TotalLabel { get; }

    public bool MidasActive { get; set; }

    /// <summary>What the display runs as the skins' unlock check; nothing unless a test says so.</summary>
    public Action CheckUnlocked { get; set; } = () => { };

    /// <summary>A treasure kind worth <paramref name="value"/>, banked <paramref name="banked"/> times before.</summary>
    public Treasure Treasure(string id, int value, int banked = 0, float iconWidth = IconWidth)
    {
        var treasure = new Treasure(id, Store, id, value, new Sprite(id, 1f, 1f), new Sprite(id + "_icon", iconWidth / Sprite.DefaultPixelsPerUnit, 80f / Sprite.DefaultPixelsPerUnit));
        treasure.Load();
        treasure.QuantityCollected = banked;
        return treasure;
    }

    /// <summary>Puts the treasures in the bag in order, as pickups during a run do.</summary>
    public void Bag(params Treasure[] treasures)
    {
        foreach (Treasure treasure in treasures)
        {
            Collection.AddItem(treasure, new CollectionLayout(treasure.Sprite!, Vector3.Zero, 0f));
        }
    }

    public List<AnalyticsService.EventKind> EventKinds() => Analytics.Events.Select(e => e.Kind).ToList();

    private RewardsAdsButton AdButton(string name, string placement, bool special)
    {
        SceneObject obj = Scene.CreateObject(name, ButtonView);
        obj.AddComponent<RectTransform>();
        RewardsAdsButton button = obj.AddComponent(new RewardsAdsButton(placement, special, Ads, Analytics));
        obj.SetActive(false);
        return button;
    }

    private static void BuildSlot(SceneObject slot)
    {
        slot.AddComponent<RectTransform>().SizeDelta = new Vector2(IconWidth, 160f);
        LayoutElement layout = slot.AddComponent<LayoutElement>();
        Image icon = Child(slot, "icon").AddComponent<Image>();
        Image marker = Child(slot, "new").AddComponent<Image>();
        Label quantity = Child(slot, "quantity").AddComponent<Label>();
        marker.SceneObject.SetActive(false);
        slot.AddComponent(new CollectedItem(icon, marker, quantity, layout));
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        SceneObject child = parent.Scene.CreateObject(name, parent);
        child.AddComponent<RectTransform>();
        return child;
    }
}
