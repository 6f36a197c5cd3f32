using Tidefinder.Catalogue;
using Tidefinder.Content;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.World;

namespace Tidefinder.Tests.Content;

/// <summary>
/// The real data against the rules the game relies on and the balance the design aims at: ladders,
/// chances, names, the shape of the world, a way through every tile and a final chest at the end.
/// </summary>
public sealed class ContentIntegrityTests
{
    // The design asks that the depth averages track their announced values, not hit them exactly.
    private const double AverageTolerance = 0.10;

    // The coil's trigger is about 2 units across; it needs this much room beside any obstacle.
    private const float CoilHalfWidth = 1f;

    private const float PathSampleStep = 0.1f;

    // How far a site's dig-up draw is from the run's start, as the dig site computes it when its tile is built.
    private const float HalfTile = Position.TileSize / 2f;
    private const float TileMargin = 1f;

    // Rough half-sizes of what blocks the detector, from the art's scale; moving ones include their reach.
    private static readonly Dictionary<EntityType, float> Footprints = new()
    {
        [EntityType.Tree] = 0.9f,
        [EntityType.SmallObstacle] = 0.5f,
        [EntityType.SpecialTree] = 1f,
        [EntityType.Map] = 0.5f,
        [EntityType.Umbrella] = 1f,
        [EntityType.BeachBall] = 0.7f,
        [EntityType.Watermelon] = 0.7f,
        [EntityType.SandCastle] = 0.9f,
        [EntityType.SurfboardBlue] = 0.6f,
        [EntityType.SurfboardPink] = 0.6f,
        [EntityType.SurfboardRed] = 0.6f,
        [EntityType.SurfboardYellow] = 0.6f,
        [EntityType.CrabRed] = 0.8f,
        [EntityType.CrabBlue] = 0.7f,
        [EntityType.Parrot] = 1.2f,
        [EntityType.Canon] = 0.8f,
        [EntityType.Spikes] = 0.8f,
        [EntityType.JungleTree] = 1f,
    };

    // Weights of danger for the difficulty curve: a bomb, a cannon or a parrot asks more of the player than a rock.
    private static readonly Dictionary<EntityType, float> Danger = new()
    {
        [EntityType.Bomb] = 1.5f,
        [EntityType.Canon] = 2f,
        [EntityType.Parrot] = 1.5f,
        [EntityType.CrabBlue] = 1.25f,
        [EntityType.Map] = 0.5f,
    };

    private static readonly Lazy<GameContent> Loaded = new(() => ContentFolders.Load(ContentFolders.Data));

    private static GameContent Content => Loaded.Value;

    public static TheoryData<int> DepthLevels => [.. Enumerable.Range(0, Depth.AverageValues.Count)];

    [Theory]
    [MemberData(nameof(DepthLevels))]
    public void EachDepthLevelFindsAboutWhatTheShopAnnounces(int level)
    {
        Treasures treasures = Content.Treasures;
        IReadOnlyList<float> chances = treasures.Distributions[level].CommonProbabilities;
        double average = 0;
        double left = 1;
        for (int i = 0; i < chances.Count; i++)
        {
            average += chances[i] * (double)treasures.CommonItems[i].Value;
            left -= chances[i];
        }

        // What the chances leave over goes to the first common.
        average += Math.Max(0, left) * treasures.CommonItems[0].Value;
        int announced = Depth.AverageValues[level];

        Assert.InRange(average, announced * (1 - AverageTolerance), announced * (1 + AverageTolerance));
    }

    [Fact]
    public void LaddersKeepTheirLimitsAndTheFirstUpgradeComesAfterARunOrTwo()
    {
        foreach (UpgradeableProperty track in Content.Tracks)
        {
            Assert.Empty(UpgradeLadderRules.Check(track));
        }

        Assert.Equal(Content.Depth.Ladder.Count, Content.Treasures.Distributions.Count);
        float worldLength = (Content.Environment.CalculateTotalTiles() * Position.TileSize) + Position.FinalTreasureOffset;
        Assert.True(Content.Battery.Ladder[^1].Value * Content.Position.MoveSpeed >= worldLength, "the last battery level falls short of the world's end");

        // A first run fills the starting bag at the starting depth; two of them must buy something.
        double firstRun = Content.BagSize.Ladder[0].Value * Depth.AverageValues[0];
        int cheapest = Content.Tracks.Min(track => track.Ladder[1].Cost);
        Assert.InRange(cheapest, 1, 2 * firstRun * (1 + AverageTolerance));
    }

    [Fact]
    public void EveryDistributionsChancesAddUpToOneAtMost()
    {
        foreach (TreasureDistribution distribution in Content.Treasures.Distributions)
        {
            Assert.All(distribution.CommonProbabilities, chance => Assert.InRange(chance, 0f, 1f));
            Assert.InRange(distribution.CommonProbabilities.Sum(), 0f, 1.0001f);
            Assert.InRange(distribution.RareProbability, 0f, 1f);
        }
    }

    [Fact]
    public void NamesAreUniqueAndTheFinalChestIsInTheCatalogue()
    {
        List<Treasure> items = Content.Treasures.Items;
        Assert.Equal(items.Count, items.Select(item => item.Id).Distinct().Count());
        Assert.Equal(Content.SoundEffects.Count, Content.SoundEffects.Select(effect => effect.Name).Distinct().Count());
        Zone[] zones = [.. Content.Environment.Regions.SelectMany(region => region.Zones)];
        Assert.Equal(zones.Length, zones.Select(zone => zone.Name).Distinct().Count());
        Assert.Equal(Content.Tracks.Count, Content.Tracks.Select(track => track.Name).Distinct().Count());

        Assert.Equal("end_chest", Content.Treasures.EndItem.Id);
        Assert.Contains(Content.Treasures.EndItem, items);
        Assert.Equal(items[^1], Content.Treasures.EndItem);

        // The trophy room's grid does not scroll: a longer catalogue would run off its panel.
        Assert.InRange(items.Count, 1, Tidefinder.Scenes.TrophyRoomBuilder.TreasureCapacity(Content.Screens));
    }

    [Fact]
    public void TheWorldRunsFromATutorialOverTheBeachAndThroughTheJungleToTheCache()
    {
        Tidefinder.World.Environment world = Content.Environment;
        Assert.Equal(["Beach", "Jungle"], world.Regions.Select(region => region.Name));
        Assert.InRange(world.CalculateTotalTiles(), 60f, 90f);

        Zone first = world.Regions[0].Zones[0];
        Zone last = world.Regions[^1].Zones[^1];
        Assert.True(first.ForcedOrder && last.ForcedOrder);
        EntityType[] tutorial = [.. first.Layouts.SelectMany(layout => layout.Spawns).Select(spawn => spawn.Entity)];
        Assert.Contains(EntityType.TutorialTreasure, tutorial);
        Assert.Contains(EntityType.TutorialObstacle, tutorial);
        Assert.Contains(last.Layouts[^1].Spawns, spawn => spawn.Entity == EntityType.Treasure);

        foreach (Zone zone in world.Regions.SelectMany(region => region.Zones))
        {
            int needed = zone.ForcedOrder ? Math.Max(zone.NumberOfTiles, zone == first ? Content.TileDisplays : 0) : 3;
            Assert.True(zone.Layouts.Count >= needed, $"{zone.Name} has {zone.Layouts.Count} layouts, needs {needed}");
        }
    }

    /// <summary>
    /// The world's last tile, built as the run passes the boundary one short of the end of the count, is
    /// where the beach stops; its sites must draw the final chest, or no run that outlasts the world would
    /// ever end.
    /// </summary>
    [Fact]
    public void TheLastTilesSitesHoldTheFinalChest()
    {
        float tiles = Content.Environment.CalculateTotalTiles();
        float builtAt = (tiles - 1) * Position.TileSize;
        float divisor = ((tiles - 2) * Position.TileSize) + Position.FinalTreasureOffset - TileMargin;
        Zone cache = Content.Environment.Regions[^1].Zones[^1];

        EntitySpawn[] sites = [.. cache.Layouts[^1].Spawns.Where(spawn => spawn.Entity == EntityType.Treasure)];
        Assert.NotEmpty(sites);
        foreach (EntitySpawn site in sites)
        {
            float percentage = (builtAt + HalfTile - site.Position.Y) / divisor;
            Assert.Same(Content.Treasures.EndItem, Content.Treasures.GetRandomTreasure(0, percentage));
        }
    }

    [Fact]
    public void EveryLayoutLeavesTheCoilAWayThrough()
    {
        var blocked = new List<string>();
        foreach (Zone zone in Content.Environment.Regions.SelectMany(region => region.Zones))
        {
            foreach (TileLayout layout in zone.Layouts)
            {
                for (float y = 0f; y <= WorldFile.MaxSpawnY; y += PathSampleStep)
                {
                    if (!HasGap(layout, y))
                    {
                        blocked.Add($"{layout.Name} at y {y:0.0}");
                        break;
                    }
                }
            }
        }

        Assert.True(blocked.Count == 0, "no way through: " + string.Join("; ", blocked));
    }

    [Fact]
    public void DangerRisesFromOneRandomZoneToTheNext()
    {
        Zone[] zones = [.. Content.Environment.Regions.SelectMany(region => region.Zones).Where(zone => !zone.ForcedOrder)];
        float[] danger = [.. zones.Select(zone => zone.Layouts.Average(DangerOf))];

        for (int i = 1; i < zones.Length; i++)
        {
            Assert.True(danger[i] >= danger[i - 1], $"{zones[i].Name} ({danger[i]:0.00}) is easier than {zones[i - 1].Name} ({danger[i - 1]:0.00})");
        }
    }

    private static float DangerOf(TileLayout layout) =>
        layout.Spawns.Sum(spawn => Danger.TryGetValue(spawn.Entity, out float weight) ? weight : Footprints.ContainsKey(spawn.Entity) ? 1f : 0f);

    /// <summary>Whether some place for the coil's centre on the beach is clear of every obstacle near height <paramref name="y"/>.</summary>
    private static bool HasGap(TileLayout layout, float y)
    {
        var spans = new List<(float From, float To)>();
        foreach (EntitySpawn spawn in layout.Spawns)
        {
            if (Footprints.TryGetValue(spawn.Entity, out float half) && MathF.Abs(spawn.Position.Y - y) < half + CoilHalfWidth)
            {
                spans.Add((spawn.Position.X - half - CoilHalfWidth, spawn.Position.X + half + CoilHalfWidth));
            }
        }

        spans.Sort((a, b) => a.From.CompareTo(b.From));
        float free = -WorldFile.MaxSpawnX;
        foreach ((float from, float to) in spans)
        {
            if (free >= WorldFile.MaxSpawnX)
            {
                return false;
            }

            if (from > free)
            {
                return true;
            }

            free = MathF.Max(free, to);
        }

        return free < WorldFile.MaxSpawnX;
    }
}
