using Tidefinder.Engine.Physics;
using Tidefinder.Scenes;
using Tidefinder.World;

namespace Tidefinder.Bench;

/// <summary>
/// The zone of the world whose tiles carry the most colliders, read from the content as the scene built
/// it: each layout's spawns handed to a tile's pool the way a tile build hands them (first free entity of
/// the type, in pool order, a spawn finding none dropped), each counting the colliders of the entity it
/// gets, averaged over the tiles the zone shows.
/// </summary>
internal sealed record BusiestZone(Zone Zone, int FirstTile, double CollidersPerTile)
{
    /// <summary>Only after the scene's first frame, which gives every tile display its pool.</summary>
    public static BusiestZone Find(MainScene game)
    {
        IReadOnlyList<TileDisplay> displays = game.Tiles.Displays;
        IReadOnlyList<EntityController> pool = displays[0].EntityList?.Entities
            ?? throw new InvalidOperationException("The tile displays have no entity pools yet; step the scene once first.");
        int[] colliders = CountColliders(pool);

        BusiestZone? busiest = null;
        int firstTile = 0;
        foreach (Region region in game.Content.Environment.Regions)
        {
            foreach (Zone zone in region.Zones)
            {
                // A zone shorter than the stack of displays never has the view to itself.
                if (zone.NumberOfTiles >= displays.Count)
                {
                    double perTile = AverageColliders(zone, pool, colliders);
                    if (busiest is null || perTile > busiest.CollidersPerTile)
                    {
                        busiest = new BusiestZone(zone, firstTile, perTile);
                    }
                }

                firstTile += zone.NumberOfTiles;
            }
        }

        return busiest ?? throw new InvalidOperationException("No zone of the world is as long as the stack of tile displays.");
    }

    /// <summary>The colliders of each pooled entity, its children's included, by pool index.</summary>
    private static int[] CountColliders(IReadOnlyList<EntityController> pool)
    {
        var found = new List<Collider2D>();
        int[] counts = new int[pool.Count];
        for (int i = 0; i < pool.Count; i++)
        {
            found.Clear();
            pool[i].SceneObject.GetComponentsInChildren(found, includeInactive: true);
            counts[i] = found.Count;
        }

        return counts;
    }

    /// <summary>
    /// A forced-order zone shows its layouts once each, in order, and any tiles beyond them empty; any
    /// other zone draws among all its layouts, so each weighs the same.
    /// </summary>
    private static double AverageColliders(Zone zone, IReadOnlyList<EntityController> pool, int[] colliders)
    {
        IReadOnlyList<TileLayout> layouts = zone.Layouts;
        if (layouts.Count == 0)
        {
            return 0;
        }

        int shown = zone.ForcedOrder ? Math.Min(zone.NumberOfTiles, layouts.Count) : layouts.Count;
        long total = 0;
        for (int l = 0; l < shown; l++)
        {
            total += CollidersOf(layouts[l], pool, colliders);
        }

        return zone.ForcedOrder ? (double)total / zone.NumberOfTiles : (double)total / shown;
    }

    private static int CollidersOf(TileLayout layout, IReadOnlyList<EntityController> pool, int[] colliders)
    {
        bool[] taken = new bool[pool.Count];
        int total = 0;
        foreach (EntitySpawn spawn in layout.Spawns)
        {
            for (int i = 0; i < pool.Count; i++)
            {
                if (!taken[i] && pool[i].Entity == spawn.Entity)
                {
                    taken[i] = true;
                    total += colliders[i];
                    break;
                }
            }
        }

        return total;
    }
}
