using Tidefinder.Engine.Rendering;
using Tidefinder.State;
using Tidefinder.World;

namespace Tidefinder.Tests.Scenes;

/// <summary>
/// The world's data against the real scene's geometry: everything stands and moves on its tile's sand,
/// and every dig site is one the coil can reach and dig at the first detection level before it is gone.
/// </summary>
public sealed class WorldPlacementTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>
    /// Each spawn's point, and the whole reach of what moves (a crab's walk, a blue crab's place and bolt, a
    /// ball's roll, a cannon's lanes, a parrot's circle), lies within the sand of every background its tile
    /// may show. Places are measured from the sand's middle, where the tile lays its entities out.
    /// </summary>
    [Fact]
    public void EverythingStandsAndMovesOnItsTilesSand()
    {
        var rig = new GameRig(media);
        EntityList pool = rig.Main.Tiles.Displays[0].EntityList!;
        var faults = new List<string>();
        foreach ((TileLayout layout, IReadOnlyList<Sprite> backgrounds) in Layouts(rig))
        {
            foreach (Sprite background in backgrounds)
            {
                Assert.True(rig.Main.Content.Environment.TryGetSand(background, out SandBand band), $"{background.Name} has no sand");
                foreach (EntitySpawn spawn in layout.Spawns)
                {
                    float reach = Reach(pool, spawn);
                    if (!band.HoldsLocal(MathF.Abs(spawn.Position.X) + reach))
                    {
                        faults.Add($"{layout.Name}: {spawn.Entity} at x {spawn.Position.X} (reaching {reach} further) leaves the sand of {background.Name} (±{band.HalfWidth:0.00})");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    /// <summary>
    /// A site must lie within the coil's sweep on any background of its tile, and the first detection level
    /// must finish while the coil can still be over it: on the tiles laid before the run starts the site must
    /// still be coming towards the coil, and on the tiles where the beach stops it must either pass the coil
    /// before then or come to rest under it.
    /// </summary>
    [Fact]
    public void EverySiteCanBeReachedAndDugAtTheFirstLevel()
    {
        var rig = new GameRig(media);
        Tidefinder.World.Environment world = rig.Main.Content.Environment;
        float coilHeight = rig.CoilCentre.Y;
        float coilHalf = rig.Main.Coil.Size.Y / 2f;
        float sweep = rig.Main.Coil.Offset.Y * MathF.Sin(rig.Main.DetectorPhysics.MaxRotation * DegreesToRadians);
        float digTravel = rig.Main.Content.Position.MoveSpeed / FirstDetectionRate(rig);
        Zone first = world.Regions[0].Zones[0];
        Zone last = world.Regions[^1].Zones[^1];
        float tiles = world.CalculateTotalTiles();
        float end = Position.WorldLength(tiles);
        var faults = new List<string>();

        foreach ((TileLayout layout, IReadOnlyList<Sprite> backgrounds) in Layouts(rig))
        {
            foreach (EntitySpawn site in layout.Spawns.Where(spawn => spawn.Entity == EntityType.Treasure))
            {
                foreach (Sprite background in backgrounds)
                {
                    Assert.True(world.TryGetSand(background, out SandBand band));
                    float x = band.Centre + site.Position.X;
                    if (MathF.Abs(x) > sweep)
                    {
                        faults.Add($"{layout.Name}: the site at world x {x:0.00} on {background.Name} is beyond the coil's sweep (±{sweep:0.00})");
                    }
                }

                // Laid before the run starts: display i stands i tiles up, its lower edge a margin below the view.
                int opening = IndexOf(first.Layouts, layout);
                if (opening >= 0 && opening < rig.Main.Content.TileDisplays)
                {
                    float y = (opening * Position.TileSize) - TileController.TileMargin + site.Position.Y;
                    if (y - (coilHeight - coilHalf) < digTravel)
                    {
                        faults.Add($"{layout.Name}: the site at height {y:0.00} when the run starts is past the coil before a detection can finish");
                    }
                }

                // Where the beach stops: the last zone's tiles are the last ones built.
                int closing = IndexOf(last.Layouts, layout);
                if (closing >= 0)
                {
                    float built = tiles - last.NumberOfTiles + 2 + closing;
                    float y = (built * Position.TileSize) - TileController.TileMargin - end + site.Position.Y;
                    bool passed = y + coilHalf < coilHeight - coilHalf - digTravel;
                    bool underCoil = MathF.Abs(y - coilHeight) <= coilHalf;
                    if (!passed && !underCoil)
                    {
                        faults.Add($"{layout.Name}: the site stops at height {y:0.00} when the beach does, neither past the coil nor under it ({coilHeight:0.00})");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    /// <summary>Every layout with the backgrounds its tile may show: its own, or any of its region's.</summary>
    private static IEnumerable<(TileLayout Layout, IReadOnlyList<Sprite> Backgrounds)> Layouts(GameRig rig)
    {
        foreach (Region region in rig.Main.Content.Environment.Regions)
        {
            foreach (Zone zone in region.Zones)
            {
                foreach (TileLayout layout in zone.Layouts)
                {
                    yield return (layout, layout.OverrideBackground is { } own ? [own] : region.Backgrounds);
                }
            }
        }
    }

    /// <summary>How much further than its spawn point an entity of this kind goes across the beach.</summary>
    private static float Reach(EntityList pool, EntitySpawn spawn)
    {
        EntityController entity = pool.Entities.First(e => e.Entity == spawn.Entity);
        return entity switch
        {
            // These replace the spawn's x with their own: what counts is how far their own placing goes.
            RedCrabController crab => crab.MoveRange - MathF.Abs(spawn.Position.X),
            BlueCrabController crab => crab.SpawnRange + crab.MoveRange - MathF.Abs(spawn.Position.X),
            CanonController canon => Math.Max(canon.SideLaneOuter, canon.MiddleLaneHalfWidth) - MathF.Abs(spawn.Position.X),
            BeachBallController ball => ball.XOffset - MathF.Abs(spawn.Position.X),
            ParrotController parrot => MathF.Abs(parrot.Parrot!.Transform.LocalPosition.X),
            _ => 0f,
        };
    }

    private static float FirstDetectionRate(GameRig rig)
    {
        Tidefinder.Progression.DetectionRate rate = rig.Main.Content.DetectionRate;
        Assert.Equal(0, rate.NumUpgrades);
        return rate.CurrentValue;
    }

    private static int IndexOf(IReadOnlyList<TileLayout> layouts, TileLayout layout)
    {
        for (int i = 0; i < layouts.Count; i++)
        {
            if (ReferenceEquals(layouts[i], layout))
            {
                return i;
            }
        }

        return -1;
    }
}
