using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>
/// A parrot circling over the jungle. The bird sits on its own object off the entity's pivot, so turning
/// the entity carries it round a circle; each showing picks the way round, the starting angle and the speed.
/// </summary>
public sealed class ParrotController : EntityController
{
    /// <summary>A full turn; the angle is kept within it so a long showing never loses float precision.</summary>
    private const float FullTurn = 360f;

    /// <summary>The bird faces along its circle: a quarter turn against the way it flies.</summary>
    private const float BirdHeading = -90f;

    private readonly float _minRotateSpeed;
    private readonly float _maxRotateSpeed;
    private readonly SpriteRenderer _parrot;
    private int _direction = 1;
    private float _rotateSpeed;

    public ParrotController(EntityType entity, SpriteRenderer parrot, float minRotateSpeed, float maxRotateSpeed)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(parrot);
        this._parrot = parrot;
        this._minRotateSpeed = minRotateSpeed;
        this._maxRotateSpeed = maxRotateSpeed;
    }

    /// <summary>Slowest circling, degrees per second.</summary>
    public float MinRotateSpeed => _minRotateSpeed;

    /// <summary>Fastest circling, degrees per second.</summary>
    public float MaxRotateSpeed => _maxRotateSpeed;

    /// <summary>The bird, on its own object under the entity.</summary>
    public SpriteRenderer Parrot => _parrot;

    /// <summary>+1 or −1: which way the bird circles.</summary>
    public int Direction => _direction;

    /// <summary>Signed circling speed, degrees per second.</summary>
    public float RotateSpeed => _rotateSpeed;

    protected override void Show()
    {
        IRandom random = Scene.Random;
        _direction = random.Range(0f, 1f) > 0.5f ? 1 : -1;
        _parrot.Transform.LocalRotation = _direction * BirdHeading;

        Transform.LocalRotation = random.Range(0, (int)FullTurn);
        _rotateSpeed = _direction * random.Range(_minRotateSpeed, _maxRotateSpeed);
        base.Show();
    }

    protected override void Update()
    {
        float angle = (Transform.LocalRotation + (_rotateSpeed * Time.DeltaTime)) % FullTurn;
        Transform.LocalRotation = angle;
    }
}
