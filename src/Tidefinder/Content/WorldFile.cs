using System.Globalization;
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.World;
using Environment = Tidefinder.World.Environment;

namespace Tidefinder.Content;

/// <summary>
/// world.json: how many tile displays the scroller stacks, and the regions in travel order, each with
/// its backgrounds and zones; each zone with its length in tiles, its layout order, the small-obstacle
/// pictures and its layouts; each layout with an optional background of its own and its spawns.
/// <code>
/// { "tileDisplays": 3,
///   "regions": [ { "name": "Beach", "backgrounds": [ "world/beach_1" ],
///     "zones": [ { "name": "First steps", "forcedOrder": true, "tiles": 4, "smallObstacles": [ "obstacles/rock" ],
///       "layouts": [ { "background": "world/beach_start",
///                      "spawns": [ { "entity": "Treasure", "x": 0, "y": 6 } ] } ] } ] } ] }
/// </code>
/// A spawn's place is local to its tile: x across the beach from the middle of the tile's sand, y along it
/// from the tile's lower edge, z depth. <c>sand</c> gives, for every background the world shows, the band
/// across the view (world x, left and right) where its art has sand or floor to stand on:
/// <c>"sand": [ { "background": "world/beach_1", "left": -4.6, "right": 1.9 } ]</c>.
/// </summary>
internal static class WorldFile
{
    public const string FileName = "world.json";

    /// <summary>The beach is 10 units wide; a spawn's centre stays this far in from each side.</summary>
    public const float MaxSpawnX = 4.5f;

    /// <summary>Spawns lie within their own tile, so a tile never shows a piece of its neighbour's layout.</summary>
    public const float MaxSpawnY = TileController.TileSize;

    public const string WorldName = "World";

    private const float HalfViewWidth = 5f;

    private const int MinTileDisplays = 2;
    private const int MaxTileDisplays = 16;

    public static (Environment Environment, int TileDisplays) Read(DataNode root, ContentSources sources, IRandom random, Prefab entities)
    {
        root.ExpectFields("tileDisplays", "sand", "regions");
        int displays = root.Field("tileDisplays").Int(MinTileDisplays, MaxTileDisplays);
        IReadOnlyList<DataNode> regionNodes = root.Field("regions").Items(minCount: 1);
        var regions = new List<Region>(regionNodes.Count);
        var regionNames = new Dictionary<string, string>(StringComparer.Ordinal);
        var zoneNames = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int r = 0; r < regionNodes.Count; r++)
        {
            // The scroller first builds one tile per display from the world's first zone, by tile number.
            int firstTiles = r == 0 ? displays : 0;
            regions.Add(ReadRegion(regionNodes[r], sources, random, regionNames, zoneNames, firstTiles));
        }

        Dictionary<string, SandBand> sand = ReadSand(root.Field("sand"), sources);
        RequireSand(root, regions, sand);
        return (new Environment(WorldName, entities, regions, sand), displays);
    }

    private static Dictionary<string, SandBand> ReadSand(DataNode node, ContentSources sources)
    {
        var bands = new Dictionary<string, SandBand>();
        foreach (DataNode entry in node.Items(minCount: 1))
        {
            entry.ExpectFields("background", "left", "right");
            DataNode backgroundNode = entry.Field("background");
            Sprite background = sources.Sprite(backgroundNode);
            float left = entry.Field("left").Float(-HalfViewWidth, HalfViewWidth);
            float right = entry.Field("right").Float(-HalfViewWidth, HalfViewWidth);
            if (right <= left)
            {
                throw entry.Field("right").Error(FormattableString.Invariant($"the band ends at {right}, not to the right of where it starts ({left})"));
            }

            if (!bands.TryAdd(background.Name, new SandBand(left, right)))
            {
                throw backgroundNode.Error($"'{background.Name}' already has a band of sand");
            }
        }

        return bands;
    }

    /// <summary>A tile whose background has no band would lay its entities out with nothing to keep them on the sand.</summary>
    private static void RequireSand(DataNode root, List<Region> regions, Dictionary<string, SandBand> sand)
    {
        for (int r = 0; r < regions.Count; r++)
        {
            Region region = regions[r];
            foreach (Sprite background in region.Backgrounds)
            {
                if (!sand.ContainsKey(background.Name))
                {
                    throw root.Field("sand").Error($"region '{region.Name}' shows '{background.Name}', which has no band of sand");
                }
            }

            foreach (Zone zone in region.Zones)
            {
                foreach (TileLayout layout in zone.Layouts)
                {
                    if (layout.OverrideBackground is { } own && !sand.ContainsKey(own.Name))
                    {
                        throw root.Field("sand").Error($"layout '{layout.Name}' shows '{own.Name}', which has no band of sand");
                    }
                }
            }
        }
    }

    private static Region ReadRegion(
        DataNode node, ContentSources sources, IRandom random, Dictionary<string, string> regionNames, Dictionary<string, string> zoneNames, int firstTiles)
    {
        node.ExpectFields("name", "backgrounds", "zones");
        string name = UniqueName(node.Field("name"), regionNames);
        List<Sprite> backgrounds = sources.Sprites(node.Field("backgrounds"));
        IReadOnlyList<DataNode> zoneNodes = node.Field("zones").Items(minCount: 1);
        var zones = new List<Zone>(zoneNodes.Count);
        for (int z = 0; z < zoneNodes.Count; z++)
        {
            zones.Add(ReadZone(zoneNodes[z], sources, random, zoneNames, z == 0 ? firstTiles : 0));
        }

        if (backgrounds.Count == 0)
        {
            // Without backgrounds, a tile whose layout brings none would have nothing to draw.
            for (int z = 0; z < zones.Count; z++)
            {
                IReadOnlyList<TileLayout> layouts = zones[z].Layouts;
                for (int l = 0; l < layouts.Count; l++)
                {
                    if (layouts[l].OverrideBackground is null)
                    {
                        throw node.Field("backgrounds").Error(
                            FormattableString.Invariant($"the region has no backgrounds, but zones[{z}].layouts[{l}] brings none of its own"));
                    }
                }
            }
        }

        return new Region(name, random, backgrounds, zones);
    }

    private static Zone ReadZone(DataNode node, ContentSources sources, IRandom random, Dictionary<string, string> zoneNames, int firstTiles)
    {
        node.ExpectFields("name", "forcedOrder", "tiles", "smallObstacles", "layouts");
        string name = UniqueName(node.Field("name"), zoneNames);
        bool forcedOrder = node.Field("forcedOrder").Bool();
        int tiles = node.Field("tiles").Int(min: 1);
        List<Sprite> smallObstacles = sources.Sprites(node.Field("smallObstacles"));
        DataNode layoutsNode = node.Field("layouts");
        IReadOnlyList<DataNode> layoutNodes = layoutsNode.Items(minCount: 1);

        // A forced-order zone is asked for each of its tile numbers in turn, and the world's first zone
        // also for one per display when the tiles are first built; a number beyond the layouts is an empty tile.
        int needed = Math.Max(tiles, firstTiles);
        if (forcedOrder && layoutNodes.Count < needed)
        {
            string why = needed > tiles ? $" (it opens the world, and {firstTiles} tile displays are built from it first)" : string.Empty;
            throw layoutsNode.Error(FormattableString.Invariant($"a forced-order zone of {tiles} tiles needs at least {needed} layouts{why}, has {layoutNodes.Count}"));
        }

        var layouts = new List<TileLayout>(layoutNodes.Count);
        for (int l = 0; l < layoutNodes.Count; l++)
        {
            string layoutName = name + " #" + (l + 1).ToString(CultureInfo.InvariantCulture);
            layouts.Add(ReadLayout(layoutNodes[l], layoutName, sources, smallObstacles.Count > 0));
        }

        return new Zone(name, random, forcedOrder, tiles, smallObstacles, layouts);
    }

    private static TileLayout ReadLayout(DataNode node, string name, ContentSources sources, bool hasSmallObstacles)
    {
        node.ExpectFields("background", "spawns");
        DataNode? backgroundNode = node.OptionalField("background");
        Sprite? background = backgroundNode is null ? null : sources.Sprite(backgroundNode);
        IReadOnlyList<DataNode> spawnNodes = node.Field("spawns").Items();
        var spawns = new List<EntitySpawn>(spawnNodes.Count);
        foreach (DataNode spawnNode in spawnNodes)
        {
            spawns.Add(ReadSpawn(spawnNode, hasSmallObstacles));
        }

        return new TileLayout(name, background, spawns);
    }

    private static EntitySpawn ReadSpawn(DataNode node, bool hasSmallObstacles)
    {
        node.ExpectFields("entity", "x", "y", "z");
        DataNode entityNode = node.Field("entity");
        EntityType entity = Entity(entityNode);
        if (entity == EntityType.SmallObstacle && !hasSmallObstacles)
        {
            throw entityNode.Error("a small obstacle needs a picture, but the zone's smallObstacles list is empty");
        }

        float x = node.Field("x").Float(-MaxSpawnX, MaxSpawnX);
        float y = node.Field("y").Float(0f, MaxSpawnY);
        float z = node.OptionalField("z")?.Float() ?? 0f;
        return new EntitySpawn(entity, new Vector3(x, y, z));
    }

    private static EntityType Entity(DataNode node)
    {
        string text = node.String();

        // Names only: a number would parse as any value, defined or not, and reads as nothing to whoever edits the data.
        EntityType entity = EntityType.None;
        bool named = !char.IsAsciiDigit(text[0]) && text[0] != '-'
            && Enum.TryParse(text, ignoreCase: false, out entity)
            && Enum.IsDefined(entity);
        if (!named)
        {
            throw node.Error($"unknown entity type '{text}'");
        }

        if (entity == EntityType.None)
        {
            throw node.Error("a spawn of 'None' would place nothing; leave it out");
        }

        return entity;
    }

    private static string UniqueName(DataNode node, Dictionary<string, string> names)
    {
        string name = node.String();
        if (!names.TryAdd(name, node.Path))
        {
            throw node.Error($"the name '{name}' is already used by {names[name]}");
        }

        return name;
    }
}
