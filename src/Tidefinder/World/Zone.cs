using System.Collections.ObjectModel;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>
/// A stretch of a region, a number of tiles long. A forced-order zone shows its layouts in order by
/// tile number (the tutorial stretch, the final cache); any other zone draws a layout for each tile,
/// never the one it drew last.
/// </summary>
public sealed class Zone : SharedAsset
{
    private readonly IRandom random;
    private readonly bool _forcedOrder;
    private readonly int _numberOfTiles;
    private readonly Sprite[] _smallObstacles;
    private readonly TileLayout[] _layouts;

    // Deliberately never reset: the zone avoids repeating its last layout from one run into the next too.
    private int lastIndex;

    /// <summary><paramref name="layouts"/> may be absent; such a zone builds empty tiles.</summary>
    public Zone(
        string name,
        IRandom random,
        bool forcedOrder,
        int numberOfTiles,
        IReadOnlyList<Sprite> smallObstacles,
        IReadOnlyList<TileLayout>? layouts)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(smallObstacles);
        ArgumentOutOfRangeException.ThrowIfNegative(numberOfTiles);
        this.random = random;
        this._forcedOrder = forcedOrder;
        this._numberOfTiles = numberOfTiles;
        this._smallObstacles = [.. smallObstacles];
        this._layouts = layouts is null ? [] : [.. layouts];
        SmallObstacles = new ReadOnlyCollection<Sprite>(this._smallObstacles);
        Layouts = new ReadOnlyCollection<TileLayout>(this._layouts);
    }

    public bool ForcedOrder => _forcedOrder;

    public int NumberOfTiles => _numberOfTiles;

    /// <summary>The pictures small obstacles in this zone choose from.</summary>
    public IReadOnlyList<Sprite> SmallObstacles { get; }

    /// <summary>Empty, never null, when the project's data gave none.</summary>
    public IReadOnlyList<TileLayout> Layouts { get; }

    /// <summary>
    /// The layout of the zone's tile number <paramref name="tile"/> (counted from the zone's start), or
    /// none for a zone without layouts. A random-order zone ignores the number. A forced-order zone asked
    /// for a tile beyond its layouts gives none, an empty tile, rather than failing in the middle of a run.
    /// </summary>
    public TileLayout? LayoutForTile(int tile)
    {
        TileLayout[] layouts = this._layouts;
        int n = layouts.Length;
        if (n == 0)
        {
            return null;
        }

        if (_forcedOrder)
        {
            return (uint)tile < (uint)n ? layouts[tile] : null;
        }

        // Draw among n - 1 slots and step over the last pick: uniform over every layout but that one.
        // With a single layout the draw is 0 and the clamp brings the step back to it.
        int a = random.Range(0, n - 1);
        int i = Math.Clamp(a >= lastIndex ? a + 1 : a, 0, n - 1);
        lastIndex = i;
        return layouts[i];
    }
}
