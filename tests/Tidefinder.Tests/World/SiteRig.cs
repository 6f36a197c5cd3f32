using System.Numerics;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

/// <summary>
/// A headless beach stepped one physics step per frame, with the run state a dig site reads and a small
/// detector probe (tagged as the detector, moved by a rigidbody) to hold over the sites. The catalogue has
/// three commons and no rares: depth level 0 splits its draw between c0 (u below 0.5) and c1, level 1 always
/// gives c1, level 2 always c2. c1's picture has two outlines, the others one; all cover the site's centre.
/// </summary>
internal sealed class SiteRig
{
    /// <summary>Half the probe's side: small enough to sit over one site, big enough to straddle two neighbours.</summary>
    public const float ProbeHalfSize = 0.1f;

    /// <summary>Where the probe waits, well away from every site.</summary>
    public static readonly Vector2 Away = new(50f, -50f);

    private readonly PreferenceStore store = new MemoryPreferenceStore();

    public SiteRig(IRandom? random = null, float detectionRate = 0.5f, float bagSize = 10f, float depth = 0f, int tiles = 10)
    {
        Random = random ?? new SeededRandom(3);
        Harness = new SceneHarness(Time.FixedDeltaTime, Random);
        Game = new Game("game", store);
        Game.SetPlaying();
        Detector = new Detector("detector");
        Collection = new Collection("bag");
        Position = new Position("distance", moveSpeed: 1f);
        Position.SetTotalTiles(tiles);
        Depth = new Depth("depth", store, "upgrades.depth", [new Upgrade(0, depth)]);
        BagSize = new BagSize("bag size", store, "upgrades.bag", [new Upgrade(0, bagSize)]);
        DetectionRate = new DetectionRate("detection rate", store, "upgrades.rate", [new Upgrade(0, detectionRate)]);
        Tutorial = new Tutorial("tutorial", store);

        Commons = [Item("c0", Square("c0")), Item("c1", Halves("c1")), Item("c2", Square("c2"))];
        EndChest = Item("end_chest", Square("chest"));
        Treasures = new Treasures(
            "treasures",
            Random,
            new Curve<float>([new CurveKey<float>(0f, 0f)], CurveShape.Smooth),
            EndChest,
            Commons,
            [],
            [
                new TreasureDistribution("d0", 0f, [0.5f, 0.5f]),
                new TreasureDistribution("d1", 0f, [0f, 1f]),
                new TreasureDistribution("d2", 0f, [0f, 0f, 1f]),
            ]);

        SceneObject probe = Scene.CreateObject("detector head");
        probe.Tag = Detector.Tag;
        probe.Transform.LocalPosition = new Vector3(Away, 0f);
        probe.AddComponent<Rigidbody2D>();
        probe.AddComponent<BoxCollider2D>().Size = new Vector2(ProbeHalfSize * 2f);
        Probe = probe;
    }

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public IRandom Random { get; }

    public Game Game { get; }

    public Detector Detector { get; }

    public Collection Collection { get; }

    public Position Position { get; }

    public Depth Depth { get; }

    public BagSize BagSize { get; }

    public DetectionRate DetectionRate { get; }

    public Tutorial Tutorial { get; }

    public Treasure[] Commons { get; }

    public Treasure EndChest { get; }

    public Treasures Treasures { get; }

    public SceneObject Probe { get; }

    /// <summary>A dig site built as the template has it, hidden by a first rebuild, then given a spawn at <paramref name="at"/>.</summary>
    public TreasureController Treasure(Vector2 at, SceneObject? parent = null)
    {
        SceneObject obj = Scene.CreateObject("treasure", parent);
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        PolygonCollider2D area = obj.AddComponent<PolygonCollider2D>();
        area.IsTrigger = true;
        TreasureController site = obj.AddComponent(new TreasureController(
            EntityType.Treasure, Game, Detector, renderer, area, Treasures, Position, Depth, BagSize, DetectionRate, Collection));
        site.Deactivate();
        Assert.True(site.Activate(new EntitySpawn(EntityType.Treasure, new Vector3(at, 0f))));
        return site;
    }

    /// <summary>A bomb with a one-unit square trigger area and an explosion child, placed like a dig site.</summary>
    public BombController Bomb(Vector2 at, float bombDetectionRate, SceneObject? parent = null)
    {
        SceneObject obj = Scene.CreateObject("bomb", parent);
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Square("bomb");
        BoxCollider2D area = obj.AddComponent<BoxCollider2D>();
        area.Size = Vector2.One;
        area.IsTrigger = true;
        SceneObject explosion = Scene.CreateObject("explosion", obj);
        BombController bomb = obj.AddComponent(new BombController(EntityType.Bomb, Game, Detector, renderer, explosion, bombDetectionRate));
        bomb.Deactivate();
        Assert.True(bomb.Activate(new EntitySpawn(EntityType.Bomb, new Vector3(at, 0f))));
        return bomb;
    }

    /// <summary>A tutorial hint, hidden by a first rebuild; <paramref name="at"/> gives it a spawn at once.</summary>
    public TutorialPieceController Piece(Vector2? at = null, EntityType type = EntityType.TutorialTreasure, SceneObject? parent = null)
    {
        SceneObject obj = Scene.CreateObject("hint", parent);
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Square("hint");
        TutorialPieceController piece = obj.AddComponent(new TutorialPieceController(type, renderer, Tutorial));
        piece.Deactivate();
        if (at is Vector2 place)
        {
            Assert.True(piece.Activate(new EntitySpawn(type, new Vector3(place, 0f))));
        }

        return piece;
    }

    public void MoveProbe(Vector2 to) => Probe.Transform.LocalPosition = new Vector3(to, 0f);

    /// <summary>Steps frames until <paramref name="done"/> holds; the number of frames it took, failing beyond <paramref name="limit"/>.</summary>
    public int StepUntil(Func<bool> done, int limit)
    {
        for (int frames = 1; frames <= limit; frames++)
        {
            Harness.Step();
            if (done())
            {
                return frames;
            }
        }

        Assert.Fail($"still waiting after {limit} frames");
        return limit;
    }

    /// <summary>Puts <paramref name="count"/> treasures in the bag without going through a site.</summary>
    public void FillBag(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Collection.Items.Add(Commons[0]);
        }
    }

    private static Sprite Square(string name) =>
        new(name, 1f, 1f, new Vector2(0.5f), Sprite.DefaultPixelsPerUnit, [Box(-0.5f, -0.5f, 0.5f, 0.5f)]);

    private static Sprite Halves(string name) =>
        new(name, 1f, 1f, new Vector2(0.5f), Sprite.DefaultPixelsPerUnit, [Box(-0.5f, -0.5f, 0.05f, 0.5f), Box(-0.05f, -0.5f, 0.5f, 0.5f)]);

    private static Vector2[] Box(float x0, float y0, float x1, float y1) =>
        [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    private Treasure Item(string id, Sprite sprite) => new(id, store, id, 10, sprite, sprite);
}
