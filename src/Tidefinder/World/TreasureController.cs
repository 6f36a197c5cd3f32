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
/// <remarks>
/// Sites never talk to each other: the single shared detector is the lock. A site owns the
/// detection (<see cref="InRange"/>) only after <see cref="Detector.Start"/> succeeded for it, and
/// <see cref="Detector.Start"/> succeeds only from <see cref="Detector.State.Available"/>, so at most one
/// site (treasure or bomb) is in range at a time and only that one reacts to the detector's state changes.
/// Every path that ends a site's showing while it owns the detection hands the detector back free: a site
/// that is hidden or switched off hears no exit of its own, and a detector left busy would refuse every
/// other site for the rest of the run.
/// </remarks>
public sealed class TreasureController : EntityController, ITriggerHandler
{
    /// <summary>Opacity at full visibility: a site is only ever a faint picture.</summary>
    public const float MaxAlpha = 0.6f;

    // The place of a site along the run is measured from the middle of the first tile to the start of the
    // last one but one, over the tiles as the scroller lays them out.
    private const float HalfTile = TileController.TileSize / 2f;
    private const float TwoTiles = TileController.TileSize * 2f;
    private const int FullTurn = 360;

    private readonly Action<Detector.State> stateChangedHandler;
    private Game? game;
    private Treasures? treasures;
    private Position? position;
    private Depth? depth;
    private BagSize? bagSize;
    private Detector? detector;
    private DetectionRate? detectionRate;
    private Collection? collection;
    private SpriteRenderer? spriteRenderer;
    private PolygonCollider2D? polygonCollider;
    private Treasure? item;
    private bool inRange;
    private float rotation;
    private Detector? subscribedDetector;

    public TreasureController() => stateChangedHandler = StateChanged;

    public Game? Game
    {
        get => game;
        set => game = value;
    }

    /// <summary>The catalogue that draws each showing's treasure.</summary>
    public Treasures? Treasures
    {
        get => treasures;
        set => treasures = value;
    }

    /// <summary>The run's distance and the world's length, which place the site along the run.</summary>
    public Position? Position
    {
        get => position;
        set => position = value;
    }

    public Depth? Depth
    {
        get => depth;
        set => depth = value;
    }

    public BagSize? BagSize
    {
        get => bagSize;
        set => bagSize = value;
    }

    /// <summary>The shared detection; read when the site starts, so set it before the first frame.</summary>
    public Detector? Detector
    {
        get => detector;
        set => detector = value;
    }

    public DetectionRate? DetectionRate
    {
        get => detectionRate;
        set => detectionRate = value;
    }

    /// <summary>The bag.</summary>
    public Collection? Collection
    {
        get => collection;
        set => collection = value;
    }

    public SpriteRenderer? SpriteRenderer
    {
        get => spriteRenderer;
        set => spriteRenderer = value;
    }

    /// <summary>The site's trigger area, rebuilt from each treasure's outline.</summary>
    public PolygonCollider2D? PolygonCollider
    {
        get => polygonCollider;
        set => polygonCollider = value;
    }

    /// <summary>The treasure drawn for the current showing; none before the first one or when the draw gave none.</summary>
    public Treasure? Item => item;

    /// <summary>True while this site owns the current detection.</summary>
    public bool InRange => inRange;

    /// <summary>The site's turn about the view axis, degrees, drawn on each showing.</summary>
    public float Rotation => rotation;

    /// <summary>A treasure can be detected only during play and while the bag has room.</summary>
    public bool IsCollectable =>
        game is not null
        && game.CurrentState == Game.State.Playing
        && collection is not null
        && bagSize is not null
        && collection.Items.Count < bagSize.CurrentValue;

    public void OnTriggerEnter(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (TryClaim(other))
        {
            ToggleInRange();
        }
    }

    public void OnTriggerStay(Collider2D other, float stepTime)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (IsCollectable && inRange)
        {
            // Owning the detection means the claim went through, so the detector is there.
            if (detector!.CurrentState == Detector.State.Detecting)
            {
                detector.AddProgress(stepTime, detectionRate?.CurrentValue ?? 0f);
            }

            return;
        }

        // A detector that arrived while another site owned the detection takes this one over as soon as
        // the detection is free again, without having to leave and come back.
        if (TryClaim(other))
        {
            ToggleInRange();
        }
    }

    public void OnTriggerExit(Collider2D other)
    {
        // Any collider leaving ends the detection: coming back starts again from nothing.
        if (IsCollectable && inRange)
        {
            ToggleInRange();
        }
    }

    public void ToggleInRange()
    {
        bool wasInRange = inRange;
        inRange = !inRange;
        if (wasInRange)
        {
            detector?.Reset();
        }
    }

    /// <summary>Only the site that owns the detection digs up its treasure when the detection completes.</summary>
    public void StateChanged(Detector.State state)
    {
        if (state != Detector.State.Finished || !inRange)
        {
            return;
        }

        AddToCollection();

        // The site stays claimed in its pool until its tile is rebuilt; it is simply empty now.
        if (spriteRenderer is not null)
        {
            spriteRenderer.Enabled = false;
        }

        SceneObject.SetActive(false);

        // Written rather than flipped: the bag's listeners may already have reset the detection, and the
        // switched-off site hears no exit of its own.
        LeaveRange();
    }

    public void AddToCollection()
    {
        if (item is null || collection is null)
        {
            return;
        }

        collection.AddItem(item, new CollectionLayout(item.Sprite, Transform.Position, rotation));
    }

    protected override void Start()
    {
        // Every site hears every change of the detection; only the one in range acts on it.
        subscribedDetector = detector;
        if (subscribedDetector is not null)
        {
            subscribedDetector.OnStateChanged += stateChangedHandler;
        }
    }

    protected override void Update()
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Color = HeightFade.Tint(Transform.Position.Y, MaxAlpha);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedDetector is not null)
        {
            subscribedDetector.OnStateChanged -= stateChangedHandler;
            subscribedDetector = null;
        }
    }

    protected override void Show()
    {
        inRange = false;
        item = DrawTreasure();
        if (item is null)
        {
            // Nothing to dig: the site keeps its spawn but stays hidden for this showing.
            return;
        }

        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = item.Sprite;
            spriteRenderer.Enabled = true;
        }

        rotation = Scene.Random.Range(0, FullTurn);
        Transform.LocalRotation = rotation;
        RebuildCollider(item.Sprite);
        base.Show();
    }

    protected override void Hide()
    {
        base.Hide();
        if (spriteRenderer is not null)
        {
            spriteRenderer.Enabled = false;
        }

        // A tile rebuilt under the detector mid-detection: the hidden site hears no exit, so it frees the
        // detector itself rather than leave it busy for the rest of the run.
        if (inRange)
        {
            LeaveRange();
        }
    }

    /// <summary>
    /// The site's place in the run is taken when its tile is built, from the run's distance at that
    /// moment and the spawn's height within the tile.
    /// </summary>
    private Treasure? DrawTreasure()
    {
        if (treasures is null || position is null || depth is null)
        {
            return null;
        }

        float spawnY = EntitySpawn?.Position.Y ?? 0f;
        float percentage = (position.Value + HalfTile - spawnY) / (position.MaxValue - TwoTiles - TileController.TileMargin);
        int depthLevel = (int)depth.CurrentValue;
        return treasures.GetRandomTreasure(depthLevel, percentage);
    }

    /// <summary>Reuses the collider component: one path per physics outline of the sprite, none without a sprite.</summary>
    private void RebuildCollider(Sprite? sprite)
    {
        if (polygonCollider is null)
        {
            return;
        }

        if (sprite is null)
        {
            polygonCollider.PathCount = 0;
            return;
        }

        polygonCollider.SetPathsFromSprite(sprite);
    }

    // Tested in this order on purpose: the claim runs only for the detector and only while collectable.
    private bool TryClaim(Collider2D other) =>
        string.Equals(other.Tag, Detector.Tag, StringComparison.Ordinal)
        && IsCollectable
        && detector is not null
        && detector.Start();

    private void LeaveRange()
    {
        inRange = false;
        detector?.Reset();
    }
}
