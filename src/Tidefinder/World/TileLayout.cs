using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>What one tile shows: its entities and, optionally, a background of its own.</summary>
public sealed class TileLayout : SharedAsset
{
    private readonly Sprite? _overrideBackground;
    private List<EntitySpawn> _spawns;

    public TileLayout(string name, Sprite? overrideBackground, IReadOnlyList<EntitySpawn> spawns)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(spawns);
        this._overrideBackground = overrideBackground;
        this._spawns = [.. spawns];
    }

    /// <summary>When set, shown instead of a random background of the region (start, region change, final tile).</summary>
    public Sprite? OverrideBackground => _overrideBackground;

    /// <summary>Offered to the tile's entity pool in list order; earlier spawns win a type's last free entity.</summary>
    public List<EntitySpawn> Spawns
    {
        get => _spawns;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _spawns = value;
        }
    }
}
