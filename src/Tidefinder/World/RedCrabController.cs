using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>
/// A red crab that scuttles side to side across the beach, centred on the pool's middle line, at a speed
/// and phase of its own drawn on each showing, stepping through its walk pictures as it goes.
/// </summary>
public sealed class RedCrabController : EntityController
{
    /// <summary>One walk there and back spans this much of the walk's phase.</summary>
    private const float WalkPeriod = 2f;

    private readonly IntervalRoutine walk;
    private readonly SpriteRenderer _spriteRenderer;
    private readonly float _moveSpeed;
    private readonly float _speedRange;
    private readonly float _moveRange;
    private readonly float _frameTime;
    private readonly Sprite[] _images;
    private int _index;
    private float _randOffset;
    private float _speed;

    public RedCrabController(
        EntityType entity,
        SpriteRenderer spriteRenderer,
        IReadOnlyList<Sprite> images,
        float moveSpeed,
        float speedRange,
        float moveRange,
        float frameTime)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(spriteRenderer);
        ArgumentNullException.ThrowIfNull(images);
        this._spriteRenderer = spriteRenderer;
        this._images = [.. images];
        this._moveSpeed = moveSpeed;
        this._speedRange = speedRange;
        this._moveRange = moveRange;
        this._frameTime = frameTime;
        walk = new IntervalRoutine(NextImage);
    }

    public SpriteRenderer SpriteRenderer => _spriteRenderer;

    /// <summary>Base speed of the walk: its phase advances this much per second.</summary>
    public float MoveSpeed => _moveSpeed;

    /// <summary>Largest random deviation from <see cref="MoveSpeed"/>.</summary>
    public float SpeedRange => _speedRange;

    /// <summary>Half the width of the walk, in local units.</summary>
    public float MoveRange => _moveRange;

    /// <summary>Seconds between two pictures of the walk cycle.</summary>
    public float FrameTime => _frameTime;

    /// <summary>The walk cycle.</summary>
    public IReadOnlyList<Sprite> Images => _images;

    /// <summary>The picture shown; the cycle carries on from here at the next showing.</summary>
    public int Index => _index;

    public float RandOffset => _randOffset;

    public float Speed => _speed;

    /// <summary>
    /// The walk as a triangle wave of its phase: −1 at 0, +1 at 1, back to −1 at 2. The phase is taken
    /// modulo the period onto [0, 2), so a crab given a negative speed walks the same track backwards
    /// instead of leaving it.
    /// </summary>
    public static float Wave(float phase)
    {
        float b = phase % WalkPeriod;
        if (b < 0f)
        {
            b += WalkPeriod;
        }

        return b <= 1f ? (2f * b) - 1f : 3f - (2f * b);
    }

    protected override void Show()
    {
        base.Show();
        Transform.LocalRotation = 0f;
        IRandom random = Scene.Random;
        _randOffset = random.Range(0f, 1f);
        _speed = _moveSpeed + (random.Range(-1f, 1f) * _speedRange);

        // A crab without pictures still walks; it just has no cycle to step through.
        if (_images.Length > 0)
        {
            walk.Play(this);
        }
    }

    protected override void Update()
    {
        float w = Wave(_randOffset + (_speed * Time.TimeSinceStart));
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(w * _moveRange, local.Y, 0f);
    }

    /// <summary>One walking picture on; a frame time of 0 or less steps every frame.</summary>
    private float NextImage()
    {
        _index = (_index + 1) % _images.Length;
        _spriteRenderer.Sprite = _images[_index];

        return MathF.Max(_frameTime, 0f);
    }
}
