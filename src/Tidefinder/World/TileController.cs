using Tidefinder.Engine;
using Tidefinder.State;

namespace Tidefinder.World;

/// <summary>
/// Scrolls the beach under the detector: a fixed stack of tile displays slides down as the run's distance
/// grows, and each tile boundary passed moves the lowest display to the top and rebuilds it as a new tile.
/// Passing tiles also counts the world's zones along.
/// </summary>
/// <remarks>
/// Nothing is created or destroyed while a run scrolls; the per-frame work is one division, one remainder
/// and a position write per display. The zone count runs before the recycle, so the tile built at the
/// crossing that completes a zone is already the next zone's tile 0.
/// </remarks>
public sealed class TileController : Component
{
    /// <summary>The length of one tile along the direction of travel, in world units.</summary>
    public const float TileSize = Position.TileSize;

    /// <summary>How far below the tile grid the displays stand.</summary>
    public const float TileMargin = 1.0f;

    private readonly Action<float> positionChanged;
    private readonly Action<Game.State> gameStateChanged;
    private readonly Game game;
    private readonly Position position;
    private readonly Environment environment;
    private readonly TileDisplay[] _displays;
    private int _totalTiles;
    private int _zoneTiles;
    private bool subscribed;

    public TileController(Game game, Position position, Environment environment, IEnumerable<TileDisplay> displays)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(position);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(displays);
        this.game = game;
        this.position = position;
        this.environment = environment;
        this._displays = [.. displays];
        positionChanged = PositionChanged;
        gameStateChanged = GameStateChanged;
    }




    /// <summary>The displays in stacking order, index 0 the lowest; the order changes as tiles are recycled.</summary>
    public IReadOnlyList<TileDisplay> Displays => _displays;

    /// <summary>Whole tiles the distance has passed, as last seen.</summary>
    public int TotalTiles => _totalTiles;

    /// <summary>Tile boundaries passed since the active zone began.</summary>
    public int ZoneTiles => _zoneTiles;

    /// <summary>
    /// Back to the start of the world with freshly built tiles. The distance is brought to 0 first, so the
    /// initial tiles (and the treasure drawn on them, which depends on the distance) are built as at the
    /// start of a run, whichever listener of the game's state heard of the reset first. The counts are 0
    /// by then, so that write finds no tile to recycle and only places the displays.
    /// </summary>
    public void ResetTiles()
    {
        environment.SetRegion(0);
        _totalTiles = 0;
        _zoneTiles = 0;
        if (position.Value != 0f)
        {
            position.Value = 0f;
        }

        UpdateOffset(0f);
        for (int i = 0; i < _displays.Length; i++)
        {
            _displays[i].BuildTile(i);
        }
    }

    public void GameStateChanged(Game.State state)
    {
        if (state == Game.State.None)
        {
            ResetTiles();
        }
    }

    public void PositionChanged(float value)
    {
        UpdateTile(value);
        UpdateOffset(value);
    }

    /// <summary>However far the distance jumped, one change of the tile count recycles exactly one display.</summary>
    public void UpdateTile(float position)
    {
        int t = (int)MathF.Floor(position / TileSize);
        if (t == _totalTiles)
        {
            return;
        }

        _totalTiles = t;
        UpdateZone();
        RecenterTiles();
    }

    public void UpdateOffset(float position)
    {
        float p = position % TileSize;
        for (int i = 0; i < _displays.Length; i++)
        {
            _displays[i].SetVerticalPositon(((i + 0.5f) * TileSize) - p - TileMargin);
        }
    }

    /// <summary>At the world's end the last zone stays active and simply counts again from 0.</summary>
    public void UpdateZone()
    {
        _zoneTiles++;
        if (_zoneTiles >= environment.Zone.NumberOfTiles)
        {
            environment.ProgressZone();
            _zoneTiles = 0;
        }
    }

    /// <summary>The lowest display goes to the top and becomes the active zone's tile number <see cref="ZoneTiles"/>.</summary>
    public void RecenterTiles()
    {
        int n = _displays.Length;
        if (n == 0)
        {
            return;
        }

        TileDisplay lowest = _displays[0];
        for (int i = 0; i < n - 1; i++)
        {
            _displays[i] = _displays[i + 1];
        }

        _displays[n - 1] = lowest;
        lowest.BuildTile(_zoneTiles);
    }

    protected override void Start()
    {
        for (int i = 0; i < _displays.Length; i++)
        {
            _displays[i].Setup();
        }

        position.OnValueChanged += positionChanged;
        game.OnStateChanged += gameStateChanged;
        subscribed = true;
        if (game.CurrentState == Game.State.None)
        {
            ResetTiles();
        }
    }

    protected override void OnDestroy()
    {
        // The assets outlive every scene: a scroller left subscribed would keep building tiles of a dead scene.
        if (subscribed)
        {
            position.OnValueChanged -= positionChanged;
            game.OnStateChanged -= gameStateChanged;
            subscribed = false;
        }
    }
}
