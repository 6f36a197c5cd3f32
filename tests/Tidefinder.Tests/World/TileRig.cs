using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;
using Tidefinder.World;
using WorldEnvironment = Tidefinder.World.Environment;

namespace Tidefinder.Tests.World;

/// <summary>
/// A headless tile scroller over a small world of forced-order zones whose layouts are named after their
/// zone and tile ("a0", "a1", ...), so a test reads which tile each display was built as. Every layout
/// places a tree, a distance probe, a red crab and a parrot; the pool holds two trees, an umbrella, a
/// probe, a crab and a parrot.
/// </summary>
internal sealed class TileRig
{
    public const float MaxDistance = 1000f;

    public TileRig(int displays = 3, IRandom? random = null, params (string Name, int Tiles, int Layouts)[][] regions)
    {
        Harness = new SceneHarness(random: random ?? new SeededRandom(7));
        Game = new Game("game", new MemoryPreferenceStore());
        Position = new Position("distance", moveSpeed: 1f) { MaxValue = MaxDistance };
        if (regions.Length == 0)
        {
            regions = [[("a", 4, 6), ("b", 3, 4)], [("c", 2, 3)]];
        }

        var built = new List<Region>();
        for (int r = 0; r < regions.Length; r++)
        {
            var zones = new List<Zone>();
            foreach ((string name, int tiles, int layouts) in regions[r])
            {
                zones.Add(new Zone(name, new SeededRandom(1), forcedOrder: true, tiles, [], Layouts(name, layouts)));
            }

            built.Add(new Region("region" + r, Scene.Random, Backgrounds, zones));
        }

        Environment = new WorldEnvironment("world", new Prefab("pool", BuildPool), built);
        SceneObject scroller = Scene.CreateObject("tiles");
        var list = new List<TileDisplay>();
        for (int i = 0; i < displays; i++)
        {
            SceneObject obj = Scene.CreateObject("display" + i, scroller);
            obj.SetActive(false);
            list.Add(obj.AddComponent(new TileDisplay(Environment, obj.AddComponent<SpriteRenderer>())));
        }

        Controller = scroller.AddComponent(new TileController(Game, Position, Environment, list));
        Original = list;
    }

    public static IReadOnlyList<Sprite> Backgrounds { get; } = [new Sprite("sand0", 12f, 12f), new Sprite("sand1", 12f, 12f)];

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public Game Game { get; }

    public Position Position { get; }

    public WorldEnvironment Environment { get; }

    public TileController Controller { get; }

    /// <summary>The displays in the order they were made, whatever the scroller's order is now.</summary>
    public IReadOnlyList<TileDisplay> Original { get; }

    /// <summary>The distance each probe saw at the moment its tile showed it.</summary>
    public List<float> ProbeDistances { get; } = [];

    /// <summary>The layout names of the displays in stacking order, lowest first.</summary>
    public string[] Stack()
    {
        var names = new string[Controller.Displays.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = Controller.Displays[i].ActiveLayout?.Name ?? "-";
        }

        return names;
    }

    public float[] Heights()
    {
        var heights = new float[Controller.Displays.Count];
        for (int i = 0; i < heights.Length; i++)
        {
            heights[i] = Controller.Displays[i].Transform.LocalPosition.Y;
        }

        return heights;
    }

    public static TileLayout[] Layouts(string zone, int count)
    {
        var layouts = new TileLayout[count];
        for (int i = 0; i < count; i++)
        {
            layouts[i] = new TileLayout(
                zone + i,
                null,
                [
                    new EntitySpawn(EntityType.Tree, new Vector3(1f, i, 0f)),
                    new EntitySpawn(EntityType.Treasure, new Vector3(0f, 2f, 0f)),
                    new EntitySpawn(EntityType.CrabRed, new Vector3(0f, 4f, 0f)),
                    new EntitySpawn(EntityType.Parrot, new Vector3(-1f, 8f, 0f)),
                ]);
        }

        return layouts;
    }

    private void BuildPool(SceneObject root)
    {
        root.AddComponent(new EntityList(
        [
            Entity(root, "tree", EntityType.Tree),
            Entity(root, "umbrella", EntityType.Umbrella),
            Entity(root, "tree", EntityType.Tree),
            Probe(root),
            Crab(root),
            Parrot(root),
        ]));
    }

    private static RedCrabController Crab(SceneObject root)
    {
        SceneObject obj = root.Scene.CreateObject("crab", root);
        return obj.AddComponent(new RedCrabController(
            EntityType.CrabRed,
            obj.AddComponent<SpriteRenderer>(),
            [new Sprite("crab0", 1f, 1f), new Sprite("crab1", 1f, 1f)],
            moveSpeed: 1f,
            speedRange: 0.2f,
            moveRange: 1.5f,
            frameTime: 0.1f));
    }

    private static ParrotController Parrot(SceneObject root)
    {
        SceneObject obj = root.Scene.CreateObject("parrot", root);
        SpriteRenderer bird = root.Scene.CreateObject("bird", obj).AddComponent<SpriteRenderer>();
        return obj.AddComponent(new ParrotController(EntityType.Parrot, bird, minRotateSpeed: 30f, maxRotateSpeed: 60f));
    }

    private static EntityController Entity(SceneObject root, string name, EntityType type)
    {
        return root.Scene.CreateObject(name, root).AddComponent(new EntityController(type));
    }

    private DistanceProbe Probe(SceneObject root)
    {
        DistanceProbe probe = root.Scene.CreateObject("probe", root).AddComponent<DistanceProbe>();
        probe.Seen = () => ProbeDistances.Add(Position.Value);
        return probe;
    }
}

/// <summary>An entity that notes the run's distance each time it is shown, as a treasure site draws from it.</summary>
internal sealed class DistanceProbe : EntityController
{
    public DistanceProbe()
        : base(EntityType.Treasure)
    {
    }

    public Action? Seen { get; set; }

    protected override void Show()
    {
        Seen?.Invoke();
        base.Show();
    }
}
