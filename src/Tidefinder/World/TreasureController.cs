using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.World;

/// <summary>
/// A dig site: a faint picture in the sand whose treasure is drawn when its tile is built. Holding the
/// detector over it fills the shared detection at the detection-rate upgrade's speed; a full detection
/// puts the treasure in the bag and leaves the site empty until its tile is rebuilt.
/// </summary>
public sealed class TreasureController : DetectableSite
{
    // The place of a site along the run is measured from the middle of the first tile to the start of the
    // last one but one, over the tiles as the scroller lays them out.
    private const float HalfTile = TileController.TileSize / 2f;
    private const float TwoTiles = TileController.TileSize * 2f;
    private const int FullTurn = 360;

    private readonly Treasures _treasures;
    private readonly Position _position;
    private readonly Depth _depth;
    private readonly BagSize _bagSize;
    private readonly DetectionRate _detectionRate;
    private readonly Collection _collection;
    private readonly PolygonCollider2D _polygonCollider;
    private Treasure? _item;
    private float _rotation;

    public TreasureController(
        EntityType entity,
        Game game,
        Detector detector,
        SpriteRenderer spriteRenderer,
        PolygonCollider2D polygonCollider,
        Treasures treasures,
        Position position,
        Depth depth,
        BagSize bagSize,
        DetectionRate detectionRate,
        Collection collection)
        : base(entity, game, detector, spriteRenderer)
    {
        ArgumentNullException.ThrowIfNull(polygonCollider);
        ArgumentNullException.ThrowIfNull(treasures);
        ArgumentNullException.ThrowIfNull(position);
        ArgumentNullException.ThrowIfNull(depth);
        ArgumentNullException.ThrowIfNull(bagSize);
        ArgumentNullException.ThrowIfNull(detectionRate);
        ArgumentNullException.ThrowIfNull(collection);
        this._polygonCollider = polygonCollider;
        this._treasures = treasures;
        this._position = position;
        this._depth = depth;
        this._bagSize = bagSize;
        this._detectionRate = detectionRate;
        this._collection = collection;
    }

    /// <summary>The catalogue that draws each showing's treasure.</summary>
    public Treasures Treasures => _treasures;

    /// <summary>The run's distance and the world's length, which place the site along the run.</summary>
    public Position Position => _position;

    public Depth Depth => _depth;

    public BagSize BagSize => _bagSize;

    public DetectionRate DetectionRate => _detectionRate;

    /// <summary>The bag.</summary>
    public Collection Collection => _collection;

    /// <summary>The site's trigger area, rebuilt from each treasure's outline.</summary>
    public PolygonCollider2D PolygonCollider => _polygonCollider;

    /// <summary>The treasure drawn for the current showing; none before the first one or when the draw gave none.</summary>
    public Treasure? Item => _item;

    /// <summary>The site's turn about the view axis, degrees, drawn on each showing.</summary>
    public float Rotation => _rotation;

    /// <summary>A treasure can be detected only during play and while the bag has room.</summary>
    public override bool IsCollectable =>
        IsPlaying
        && _collection.Items.Count < _bagSize.CurrentValue;

    protected override float DetectionSpeed => _detectionRate.CurrentValue;

    protected override bool ClaimsWhileOver => true;

    public void AddToCollection()
    {
        if (_item is null)
        {
            return;
        }

        _collection.AddItem(_item, new CollectionLayout(_item.Sprite, Transform.Position, _rotation));
    }

    /// <summary>The site that owns the detection digs up its treasure when the detection completes.</summary>
    protected override void Detected()
    {
        AddToCollection();

        // The site stays claimed in its pool until its tile is rebuilt; it is simply empty now.
        SpriteRenderer.Enabled = false;

        SceneObject.SetActive(false);

        // Written rather than flipped: the bag's listeners may already have reset the detection, and the
        // switched-off site hears no exit of its own.
        LeaveRange();
    }

    protected override void Show()
    {
        ForgetClaim();
        _item = DrawTreasure();
        if (_item is null)
        {
            // Nothing to dig: the site keeps its spawn but stays hidden for this showing.
            return;
        }

        SpriteRenderer.Sprite = _item.Sprite;
        SpriteRenderer.Enabled = true;

        _rotation = Scene.Random.Range(0, FullTurn);
        Transform.LocalRotation = _rotation;
        RebuildCollider(_item.Sprite);
        base.Show();
    }

    /// <summary>
    /// The site's place in the run is taken when its tile is built, from the run's distance at that
    /// moment and the spawn's height within the tile.
    /// </summary>
    private Treasure? DrawTreasure()
    {
        float spawnY = EntitySpawn?.Position.Y ?? 0f;
        float percentage = (_position.Value + HalfTile - spawnY) / (_position.MaxValue - TwoTiles - TileController.TileMargin);
        int depthLevel = (int)_depth.CurrentValue;
        return _treasures.GetRandomTreasure(depthLevel, percentage);
    }

    /// <summary>Reuses the collider component: one path per physics outline of the sprite, none without a sprite.</summary>
    private void RebuildCollider(Sprite? sprite)
    {
        if (sprite is null)
        {
            _polygonCollider.PathCount = 0;
            return;
        }

        _polygonCollider.SetPathsFromSprite(sprite);
    }
}
