using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;
using Tidefinder.UI;
using TrackFactory = Tidefinder.Tests.Progression.Tracks;

namespace Tidefinder.Tests.UI;

/// <summary>
/// The shop's shared assets over one recording store (the five tracks named after their kinds, a wallet,
/// the game's run count, a statistics recorder) and a 1080 × 1920 canvas on which rows and the badge are
/// built as the shop has them. Rows stack down the left edge, their buy buttons 200 × 100 each.
/// </summary>
internal sealed class ShopRig
{
    public const float Frame = 1f / 60f;

    /// <summary>Four rungs: the free start, then 250, 500 and 12,500 (the last shows a thousands separator).</summary>
    public const string DefaultLadder = "0:1 250:2 500:3 12500:4";

    private static readonly string[] Kinds =
        [nameof(Armor), nameof(BagSize), nameof(Battery), nameof(Depth), nameof(DetectionRate)];

    private readonly Canvas _canvas;
    private int rows;

    public ShopRig(string ladder = DefaultLadder)
    {
        Harness.Scene.Screen.SetSize(1080, 1920);
        _canvas = Harness.Scene.CreateObject("canvas").AddComponent<Canvas>();
        Wallet = new Wallet("wallet", Store);
        Game = new Game("game", Store);
        Wallet.Load();
        Game.Load();
        foreach (string kind in Kinds)
        {
            UpgradeableProperty track = TrackFactory.Create(kind, Store, ladder);
            track.Load();
            Tracks[kind] = track;
        }
    }

    public SceneHarness Harness { get; } = new(Frame);

    public Scene Scene => Harness.Scene;

    public RecordingStore Store { get; } = new();

    public Wallet Wallet { get; }

    public Game Game { get; }

    public RecordingAnalyticsService Analytics { get; } = new();

    public Dictionary<string, UpgradeableProperty> Tracks { get; } = [];

    public UpgradeableProperty Depth => Tracks[nameof(Depth)];

    public SceneObject Canvas => _canvas.SceneObject;

    /// <summary>Puts a track at a level as a saved game from an earlier launch would.</summary>
    public void SetLevel(string kind, int level)
    {
        UpgradeableProperty track = Tracks[kind];
        Store.Backing.SetInt("upgrades." + kind.ToLowerInvariant(), level);
        track.Unload();
        track.Load();
    }

    /// <summary>A row selling <paramref name="kind"/>, its buy button wired to it; started by the next step.</summary>
    /// <param name="checkSkins">The skins' unlock check the row runs after a purchase; none by default.</param>
    public UpgradeDisplay AddRow(string kind, Action? checkSkins = null)
    {
        RectTransform rect = Rect("row " + kind, _canvas.SceneObject, 100f, 100f + (150f * rows), 200f, 100f);
        rows++;

        // The labels sit on their own objects, so a destroyed row leaves them readable.
        Label level = Scene.CreateObject("level " + kind).AddComponent<Label>();
        Label effect = Scene.CreateObject("effect " + kind).AddComponent<Label>();
        Label cost = Scene.CreateObject("cost " + kind).AddComponent<Label>();

        Image image = rect.SceneObject.AddComponent<Image>();
        TintButton button = rect.SceneObject.AddComponent<TintButton>();
        button.TintableGraphics.Add(image);
        UpgradeDisplay row = rect.SceneObject.AddComponent(
            new UpgradeDisplay(Tracks[kind], Game, Wallet, Analytics, checkSkins ?? (() => { }), [.. Tracks.Values], level, effect, cost, button));
        button.OnClick.Add(row.OnButtonPressed);
        return row;
    }

    /// <summary>A badge counting the given tracks (all five when none are named); started by the next step.</summary>
    public UpgradesButton AddBadge(params string[] kinds)
    {
        SceneObject holder = Scene.CreateObject("badge holder");
        SceneObject available = Scene.CreateObject("badge", holder);
        Label count = Scene.CreateObject("count", holder).AddComponent<Label>();
        UpgradesButton badge = holder.AddComponent(new UpgradesButton(available, count, Wallet));
        foreach (string kind in kinds.Length == 0 ? Kinds : kinds)
        {
            badge.Upgrades.Add(Tracks[kind]);
        }

        return badge;
    }

    /// <summary>Presses and releases the pointer on a row's buy button, a frame each.</summary>
    public void Click(UpgradeDisplay row)
    {
        Rect bounds = row.GetComponent<RectTransform>()!.ViewRect;
        Scene.Input.SetPointer(bounds.Center, true);
        Harness.Step();
        Scene.Input.SetPointer(bounds.Center, false);
        Harness.Step();
    }

    /// <summary>A rectangle of this size whose top-left corner is (x, y) below and right of its parent's top-left.</summary>
    public RectTransform Rect(string name, SceneObject parent, float x, float y, float width, float height)
    {
        RectTransform rect = Scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, -y);
        return rect;
    }
}
