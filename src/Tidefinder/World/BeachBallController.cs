using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;

namespace Tidefinder.World;

/// <summary>
/// A beach ball waiting at one side of the beach that rolls across to the other, spinning, the first
/// time the detector comes near. Each showing picks the side it starts from.
/// </summary>
public sealed class BeachBallController : TriggerableController
{
    private const float SlowestRoll = 0.8f;
    private const float FastestRoll = 1.1f;

    /// <summary>Seconds the roll lasts at a speed factor of 1; a faster draw shortens it.</summary>
    private const float RollSeconds = 1.8f;

    private readonly KeyframeTween roll;
    private readonly BoxCollider2D _triggerCollider;
    private readonly float _xOffset;
    private readonly float _rotateSpeed;
    private Direction direction;
    private Vector2 _startPosition;
    private Vector2 _endPosition;
    private float spinRate;
    private float speedFactor;

    public BeachBallController(EntityType entity, BoxCollider2D triggerCollider, float xOffset, float rotateSpeed)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(triggerCollider);
        this._triggerCollider = triggerCollider;
        this._xOffset = xOffset;
        this._rotateSpeed = rotateSpeed;
        roll = new KeyframeTween(ApplyRoll, EndRoll);
    }

    /// <summary>Which way the ball rolls across the beach.</summary>
    public enum Direction
    {
        /// <summary>Towards negative x.</summary>
        Left = 0,

        /// <summary>Towards positive x.</summary>
        Right = 1,
    }

    /// <summary>The area the detector enters to set the ball rolling.</summary>
    public BoxCollider2D TriggerCollider => _triggerCollider;

    /// <summary>How far to one side of the centre line the ball starts, and to the other it ends.</summary>
    public float XOffset => _xOffset;

    /// <summary>Spin while rolling, degrees per second.</summary>
    public float RotateSpeed => _rotateSpeed;

    public Direction CurrentDirection => direction;

    public Vector2 StartPosition => _startPosition;

    public Vector2 EndPosition => _endPosition;

    protected override void ShowUntriggered()
    {
        // Strictly above one half rolls left, so a draw of exactly 0.5 rolls right.
        direction = Scene.Random.Range(0f, 1f) > 0.5f ? Direction.Left : Direction.Right;
        float y = EntitySpawn?.Position.Y ?? Transform.LocalPosition.Y;
        float side = direction == Direction.Right ? -_xOffset : _xOffset;
        _startPosition = new Vector2(side, y);
        _endPosition = new Vector2(-side, y);
        Transform.LocalPosition = new Vector3(_startPosition, 0f);
        Transform.LocalRotation = 0f;

        // The area rides with the ball; shifted back by the ball's own offset it waits on the centre line.
        _triggerCollider.Offset = new Vector2(-side, _triggerCollider.Offset.Y);
        _triggerCollider.Enabled = true;
    }

    protected override void ShowTriggered()
    {
        _triggerCollider.Enabled = false;

        speedFactor = Scene.Random.Range(SlowestRoll, FastestRoll);
        spinRate = direction == Direction.Right ? -_rotateSpeed : _rotateSpeed;
        roll.Begin(0f).Then(EasingMode.Linear, 1f, RollSeconds / speedFactor).Play(this);
    }

    private void ApplyRoll(float value)
    {
        Transform.LocalPosition = new Vector3(
            Blend(_startPosition.X, _endPosition.X, value),
            Blend(_startPosition.Y, _endPosition.Y, value),
            0f);
        Transform.LocalRotation += spinRate * Time.DeltaTime * speedFactor;
    }

    private void EndRoll() => Transform.LocalPosition = new Vector3(_endPosition, 0f);

    private static float Blend(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
