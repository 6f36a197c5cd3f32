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

    private readonly Treasures treasures;
    private readonly Position position;
    private readonly Depth depth;
    private readonly BagSize bagSize;
    private readonly DetectionRate detectionRate;
    private readonly Collection collection;
    private readonly PolygonCollider2D polygonCollider;
    private Treasure? item;
    private float rotation;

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
        this.polygonCollider = polygonCollider;
        this.treasures = treasures;
        this.position = position;
        this.depth = depth;
        this.bagSize = bagSize;
        this.detectionRate = detectionRate;
        this.collection = collection;
    }

    /// <summary>The catalogue that draws each showing's treasure.</summary>
    public Treasures Treasures => treasures;

    /// <summary>The run's distance and the world's length, which place the site along the run.</summary>
    public Position Position => position;

    public Depth Depth => depth;

    public BagSize BagSize => bagSize;

    public DetectionRate DetectionRate => detectionRate;

    /// <summary>The bag.</summary>
    public Collection Collection => collection;

    /// <summary>The site's trigger area, rebuilt from each treasure's outline.</summary>
    public PolygonCollider2D PolygonCollider => polygonCollider;

    /// <summary>The treasure drawn for the current showing; none before the first one or when the draw gave none.</summary>
    public Treasure? Item => item;

    /// <summary>The site's turn about the view axis, degrees, drawn on each showing.</summary>
    public float Rotation => rotation;

    /// <summary>A treasure can be detected only during play and while the bag has room.</summary>
    public override bool IsCollectable =>
        IsPlaying
        && collection.Items.Count < bagSize.CurrentValue;

    protected override float DetectionSpeed => detectionRate.CurrentValue;

    protected override bool ClaimsWhileOver => true;

    public void AddToCollection()
    {
        if (item is null)
        {
            return;
        }

        collection.AddItem(item, new CollectionLayout(item.Sprite, Transform.Position, rotation));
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
        item = DrawTreasure();
        if (item is null)
        {
            // Nothing to dig: the site keeps its spawn but stays hidden for this showing.
            return;
        }

        SpriteRenderer.Sprite = item.Sprite;
        SpriteRenderer.Enabled = true;

        rotation = Scene.Random.Range(0, FullTurn);
        Transform.LocalRotation = rotation;
        RebuildCollider(item.Sprite);
        base.Show();
    }

    /// <summary>
    /// The site's place in the run is taken when its tile is built, from the run's distance at that
    /// moment and the spawn's height within the tile.
    /// </summary>
    private Treasure? DrawTreasure()
    {
        float spawnY = EntitySpawn?.Position.Y ?? 0f;
        float percentage = (position.Value + HalfTile - spawnY) / (position.MaxValue - TwoTiles - TileController.TileMargin);
        int depthLevel = (int)depth.CurrentValue;
        return treasures.GetRandomTreasure(depthLevel, percentage);
    }

    /// <summary>Reuses the collider component: one path per physics outline of the sprite, none without a sprite.</summary>
    private void RebuildCollider(Sprite? sprite)
    {
        if (sprite is null)
        {
            polygonCollider.PathCount = 0;
            return;
        }

        polygonCollider.SetPathsFromSprite(sprite);
    }
}
