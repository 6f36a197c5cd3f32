using System.Numerics;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>
/// A small obstacle (a rock, a shell, a log) that takes one of the active zone's pictures each time it is
/// placed, with a solid outline traced from that picture, mirrored across the beach half of the time.
/// </summary>
public sealed class SmallObstacleController : EntityController
{
    /// <summary>Draws below this mirror the obstacle.</summary>
    private const float MirrorChance = 0.5f;

    public SmallObstacleController(
        EntityType entity,
        SpriteRenderer spriteRenderer,
        PolygonCollider2D polygonCollider,
        Environment environment)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(spriteRenderer);
        ArgumentNullException.ThrowIfNull(polygonCollider);
        ArgumentNullException.ThrowIfNull(environment);
        this._spriteRenderer = spriteRenderer;
        this._polygonCollider = polygonCollider;
        this._environment = environment;
    }

    /// <summary>The scale of a mirrored obstacle.</summary>
    public static readonly Vector3 Mirrored = new(-1f, 1f, 1f);

    private readonly SpriteRenderer _spriteRenderer;
    private readonly PolygonCollider2D _polygonCollider;
    private readonly Environment _environment;

    public SpriteRenderer SpriteRenderer => _spriteRenderer;

    /// <summary>The obstacle's solid outline.</summary>
    public PolygonCollider2D PolygonCollider => _polygonCollider;

    /// <summary>The world, for the active zone's pictures.</summary>
    public Environment Environment => _environment;

    /// <summary>A zone without pictures of its own leaves the obstacle's picture, outline and mirroring as they were.</summary>
    public void SetObstacle()
    {
        IReadOnlyList<Sprite> pictures = _environment.Zone.SmallObstacles;
        if (pictures.Count == 0)
        {
            return;
        }

        Sprite sprite = pictures[Scene.Random.Range(0, pictures.Count)];
        _spriteRenderer.Sprite = sprite;

        // The collider component is reused: its paths become the picture's traced outlines.
        _polygonCollider.SetPathsFromSprite(sprite);
        Transform.LocalScale = Scene.Random.Range(0f, 1f) < MirrorChance ? Mirrored : Vector3.One;
    }

    protected override void Show()
    {
        SetObstacle();
        base.Show();
    }
}
