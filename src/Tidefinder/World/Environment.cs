using System.Collections.ObjectModel;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>
/// The world a run travels through, and the cursor saying which region and zone are current. The tile
/// scroller puts the cursor back to the start whenever a run ends and advances it zone by zone as the
/// run passes them; nothing else moves it.
/// </summary>
public sealed class Environment : SharedAsset
{
    private readonly Prefab _entities;
    private readonly Region[] _regions;
    private readonly Dictionary<string, SandBand> sand;
    private Region activeRegion;
    private Zone activeZone;
    private int regionIndex;
    private int zoneIndex;

    /// <summary>
    /// <paramref name="entities"/> builds one tile's entity pool; each tile display clones it once.
    /// The cursor starts at the first zone of the first region, so it always points at a real zone.
    /// </summary>
    /// <param name="sand">The band of sand each background offers, by the picture's name; a background without one centres its entities on the view.</param>
    public Environment(string name, Prefab entities, IReadOnlyList<Region> regions, IReadOnlyDictionary<string, SandBand>? sand = null)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(entities);
        ArgumentNullException.ThrowIfNull(regions);
        if (regions.Count == 0)
        {
            throw new ArgumentException($"World '{name}' has no regions.", nameof(regions));
        }

        this._entities = entities;
        this._regions = new Region[regions.Count];
        for (int i = 0; i < this._regions.Length; i++)
        {
            this._regions[i] = regions[i] ?? throw new ArgumentException($"Region {i} of world '{name}' is missing.", nameof(regions));
        }

        Regions = new ReadOnlyCollection<Region>(this._regions);
        this.sand = sand is null ? [] : new Dictionary<string, SandBand>(sand, StringComparer.Ordinal);
        activeRegion = this._regions[0];
        activeZone = activeRegion.Zones[0];
    }

    /// <summary>The template of one tile's entity pool.</summary>
    public Prefab Entities => _entities;

    public Region Region => activeRegion;

    public Zone Zone => activeZone;

    /// <summary>All regions in travel order.</summary>
    public IReadOnlyList<Region> Regions { get; }

    /// <summary>The band of sand of <paramref name="background"/>, when its data gives one.</summary>
    public bool TryGetSand(Sprite background, out SandBand band) => sand.TryGetValue(background.Name, out band);

    /// <summary>Makes region <paramref name="index"/> active, at its first zone.</summary>
    public void SetRegion(int index)
    {
        Region region = _regions[index];
        regionIndex = index;
        activeRegion = region;
        SetZone(0);
    }

    public void SetZone(int index)
    {
        Zone zone = activeRegion.Zones[index];
        zoneIndex = index;
        activeZone = zone;
    }

    /// <summary>
    /// Moves to the next zone, into the next region's first zone after a region's last. False at the
    /// world's last zone, which then stays active.
    /// </summary>
    public bool ProgressZone()
    {
        if (zoneIndex + 1 < activeRegion.Zones.Count)
        {
            SetZone(zoneIndex + 1);
            return true;
        }

        if (regionIndex + 1 < _regions.Length)
        {
            SetRegion(regionIndex + 1);
            return true;
        }

        return false;
    }

    /// <summary>The tiles of the whole world; the run's length follows from it.</summary>
    public float CalculateTotalTiles()
    {
        long total = 0;
        foreach (Region region in _regions)
        {
            IReadOnlyList<Zone> zones = region.Zones;
            for (int i = 0; i < zones.Count; i++)
            {
                total += zones[i].NumberOfTiles;
            }
        }

        return total;
    }
}
