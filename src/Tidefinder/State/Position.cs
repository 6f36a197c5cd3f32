using Tidefinder.Engine;

namespace Tidefinder.State;

/// <summary>How far the run has advanced up the beach, in world units, always within [0, <see cref="MaxValue"/>].</summary>
public sealed class Position : SharedAsset
{
    /// <summary>The length of one tile in world units.</summary>
    public const float TileSize = 11.99f;

    /// <summary>How far past the last tile's start the world ends, so the final treasure can be reached.</summary>
    public const float FinalTreasureOffset = 1.5f;

    private readonly float _moveSpeed;
    private float _value;
    private float _maxValue;

    public Position(string name, float moveSpeed)
        : base(name)
    {
        this._moveSpeed = moveSpeed;
    }

    /// <summary>Raised on every write of <see cref="Value"/> with the clamped value.</summary>
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            this._value = Clamping.Clamp(value, 0f, _maxValue);
            OnValueChanged?.Invoke(this._value);
        }
    }

    /// <summary>The world's length. A write does not re-clamp <see cref="Value"/>.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set => _maxValue = value;
    }

    /// <summary>World units the run advances per second of play.</summary>
    public float MoveSpeed => _moveSpeed;

    /// <summary>Seconds of battery the run has used to come this far.</summary>
    public float SecondsTravelled => _value / _moveSpeed;

    /// <summary>The share of the world behind the run; 0 for a world of no length.</summary>
    public float CompletedFraction => _maxValue == 0f ? 0f : _value / _maxValue;

    /// <summary>How far <paramref name="batterySeconds"/> of battery carry a run.</summary>
    public float Reach(float batterySeconds) => _moveSpeed * batterySeconds;

    /// <summary>The share of a battery of <paramref name="batterySeconds"/> used so far; 0 for a battery that carries nowhere.</summary>
    public float BatteryUsed(float batterySeconds)
    {
        float reach = Reach(batterySeconds);
        return reach == 0f ? 0f : _value / reach;
    }

    /// <summary>
    /// Advances by <paramref name="time"/> seconds of travel, no farther than the battery carries the run
    /// (<paramref name="maxDistance"/> seconds of travel). True while the run is short of that limit.
    /// When the world ends before the battery does, the value stops at <see cref="MaxValue"/> and this
    /// keeps returning true: the end item ends that run, not the battery.
    /// </summary>
    public bool Increment(float time, float maxDistance)
    {
        float limit = Reach(maxDistance);
        Value = Clamping.Clamp(_value + (_moveSpeed * time), 0f, limit);
        return _value < limit;
    }

    /// <summary>The length of a world of <paramref name="tiles"/> tiles, as <see cref="SetTotalTiles"/> sets it.</summary>
    public static float WorldLength(float tiles) => (tiles * TileSize) + FinalTreasureOffset;

    public void SetTotalTiles(float tiles) => _maxValue = WorldLength(tiles);

    public void Reset() => Value = 0f;
}
