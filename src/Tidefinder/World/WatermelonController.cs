using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;

namespace Tidefinder.World;

/// <summary>
/// A watermelon that drops onto the beach, spinning, the first time the detector comes near: it comes in
/// from one side and from further along the beach, falls faster as it nears the sand and lands with a
/// splash. Each showing picks the side it comes from.
/// </summary>
public sealed class WatermelonController : TriggerableController
{
    private const float DropSeconds = 0.35f;
    private const float LeastSpin = 0.8f;
    private const float MostSpin = 1.2f;

    private readonly KeyframeTween drop;
    private readonly Collider2D _triggerCollider;
    private readonly SceneObject _ball;
    private readonly SceneObject _sand;
    private readonly float _xOffset;
    private readonly float _yOffset;
    private readonly float _startRotate;
    private readonly float _endRotate;
    private readonly SoundEffect _landSound;
    private Vector2 _startPos;
    private Vector2 _endPos;
    private Direction direction;
    private float spinStart;
    private float spinEnd;

    public WatermelonController(
        EntityType entity,
        Collider2D triggerCollider,
        SceneObject ball,
        SceneObject sand,
        float xOffset,
        float yOffset,
        float startRotate,
        float endRotate,
        SoundEffect landSound)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(triggerCollider);
        ArgumentNullException.ThrowIfNull(ball);
        ArgumentNullException.ThrowIfNull(sand);
        ArgumentNullException.ThrowIfNull(landSound);
        this._triggerCollider = triggerCollider;
        this._ball = ball;
        this._sand = sand;
        this._xOffset = xOffset;
        this._yOffset = yOffset;
        this._startRotate = startRotate;
        this._endRotate = endRotate;
        this._landSound = landSound;
        drop = new KeyframeTween(ApplyDrop, Land);
        drop.Begin(0f).Then(EasingMode.Linear, 1f, DropSeconds);
    }

    /// <summary>The side the melon comes in from.</summary>
    public enum Direction
    {
        /// <summary>Comes from positive x.</summary>
        Left = 0,

        /// <summary>Comes from negative x.</summary>
        Right = 1,
    }

    /// <summary>The area the detector enters to set off the drop.</summary>
    public Collider2D TriggerCollider => _triggerCollider;

    /// <summary>The melon's picture, a child that spins.</summary>
    public SceneObject Ball => _ball;

    /// <summary>The splash of sand shown after landing.</summary>
    public SceneObject Sand => _sand;

    /// <summary>How far across the beach, to either side, the drop starts.</summary>
    public float XOffset => _xOffset;

    /// <summary>How much further along the beach than the landing spot the drop starts.</summary>
    public float YOffset => _yOffset;

    /// <summary>Spin at the start of the drop, degrees per frame.</summary>
    public float StartRotate => _startRotate;

    /// <summary>Spin at the end of the drop, degrees per frame.</summary>
    public float EndRotate => _endRotate;

    public SoundEffect LandSound => _landSound;

    public Vector2 StartPos => _startPos;

    public Vector2 EndPos => _endPos;

    public Direction CurrentDirection => direction;

    protected override void ShowUntriggered()
    {
        _sand.SetActive(false);

        // Strictly above one half comes from positive x, so a draw of exactly 0.5 comes from negative x.
        direction = Scene.Random.Range(0f, 1f) > 0.5f ? Direction.Left : Direction.Right;
        Vector3 spawn = EntitySpawn?.Position ?? Transform.LocalPosition;
        _endPos = new Vector2(spawn.X, spawn.Y);
        _startPos = new Vector2(direction == Direction.Right ? -_xOffset : _xOffset, _endPos.Y + _yOffset);
        Transform.LocalPosition = new Vector3(_startPos, 0f);
        _ball.Transform.LocalRotation = 0f;

        _triggerCollider.Enabled = true;
    }

    protected override void ShowTriggered()
    {
        _triggerCollider.Enabled = false;

        float sign = direction == Direction.Right ? -1f : 1f;
        spinStart = sign * _startRotate * Scene.Random.Range(LeastSpin, MostSpin);
        spinEnd = sign * _endRotate;
        drop.Play(this);
    }

    private static float Blend(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private void ApplyDrop(float p)
    {
        // Across at an even pace, down ever faster: the melon falls onto the sand rather than sliding in.
        float x = Blend(_startPos.X, _endPos.X, p);
        float y = Blend(_startPos.Y, _endPos.Y, 1f - MathF.Sqrt(1f - Math.Clamp(p, 0f, 1f)));
        Transform.LocalPosition = new Vector3(x, y, 0f);

        // A fixed turn per frame, whatever the frame's length.
        _ball.Transform.LocalRotation += Blend(spinStart, spinEnd, p);
    }

    private void Land()
    {
        Transform.LocalPosition = new Vector3(_endPos, 0f);
        _landSound.Play();
        _sand.SetActive(true);
    }
}
