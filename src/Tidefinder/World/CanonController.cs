using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Audio;
using Tidefinder.Engine;

namespace Tidefinder.World;

/// <summary>
/// A cannon that fires its ball down the beach the first time the detector comes near. Cannons share
/// one memory of the lane the last of them took, so two in a row never stand in the same lane and the
/// player always has somewhere else to be.
/// </summary>
public sealed class CanonController : TriggerableController
{
    /// <summary>The flash shows this long before the ball leaves.</summary>
    private const float FlashSeconds = 0.06f;

    private const float FlightSeconds = 0.9f;

    /// <summary>How far down the beach the ball flies, in the cannon's local units.</summary>
    private const float FlightLength = 20f;

    private readonly KeyframeTween flight;
    private readonly SceneObject _firing;
    private readonly SceneObject _canonBall;
    private readonly SoundEffect _fireSound;

    public CanonController(
        EntityType entity,
        SceneObject firing,
        SceneObject canonBall,
        SoundEffect fireSound,
        float sideLaneInner,
        float sideLaneOuter,
        float middleLaneHalfWidth)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(firing);
        ArgumentNullException.ThrowIfNull(canonBall);
        ArgumentNullException.ThrowIfNull(fireSound);
        this._firing = firing;
        this._canonBall = canonBall;
        this._fireSound = fireSound;
        SideLaneInner = sideLaneInner;
        SideLaneOuter = sideLaneOuter;
        MiddleLaneHalfWidth = middleLaneHalfWidth;

        // The muzzle flashes for a moment before the ball flies, with its bang.
        flight = new KeyframeTween(ApplyFlight, EndFlight) { Delay = FlashSeconds, OnBegin = PlayFireSound };
        flight.Begin(0f).Then(EasingMode.EaseOut, 1f, FlightSeconds);
    }

    /// <summary>The lanes across the beach a cannon can stand in.</summary>
    public enum CanonPosition
    {
        Middle = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>Lane of the last cannon shown, by any cannon, for as long as the application runs.</summary>
    public static CanonPosition LastPosition { get; set; } = CanonPosition.Middle;

    /// <summary>How far from the pool's centre line a side lane begins.</summary>
    public float SideLaneInner { get; }

    /// <summary>How far from the pool's centre line a side lane ends.</summary>
    public float SideLaneOuter { get; }

    /// <summary>Half the width of the middle lane.</summary>
    public float MiddleLaneHalfWidth { get; }

    /// <summary>The muzzle flash.</summary>
    public SceneObject Firing => _firing;

    /// <summary>The ball, a child of the cannon.</summary>
    public SceneObject CanonBall => _canonBall;

    public SoundEffect FireSound => _fireSound;

    /// <summary>A lane other than <see cref="LastPosition"/>, one of the two others by a draw.</summary>
    public CanonPosition GetCanonPosition()
    {
        bool high = Scene.Random.Range(0f, 1f) > 0.5f;
        return LastPosition switch
        {
            CanonPosition.Left => high ? CanonPosition.Middle : CanonPosition.Right,
            CanonPosition.Right => high ? CanonPosition.Left : CanonPosition.Middle,
            _ => high ? CanonPosition.Left : CanonPosition.Right,
        };
    }

    /// <summary>The local x range, ends included, of the lane in <see cref="LastPosition"/>.</summary>
    public (float Min, float Max) GetLocalRange() => LastPosition switch
    {
        CanonPosition.Left => (-SideLaneOuter, -SideLaneInner),
        CanonPosition.Right => (SideLaneInner, SideLaneOuter),
        _ => (-MiddleLaneHalfWidth, MiddleLaneHalfWidth),
    };

    protected override void ShowUntriggered()
    {
        _firing.SetActive(false);
        _canonBall.Transform.LocalPosition = Vector3.Zero;

        LastPosition = GetCanonPosition();
        (float min, float max) = GetLocalRange();
        float x = Scene.Random.Range(min, max);

        // The lane decides where the cannon stands across the beach, whatever the layout said.
        float y = EntitySpawn?.Position.Y ?? Transform.LocalPosition.Y;
        Transform.LocalPosition = new Vector3(x, y, 0f);
    }

    protected override void ShowTriggered()
    {
        _firing.SetActive(true);
        flight.Play(this);
    }

    private void PlayFireSound() => _fireSound.Play();

    private void ApplyFlight(float value) => PlaceBall(-FlightLength * Math.Clamp(value, 0f, 1f));

    private void EndFlight() => PlaceBall(-FlightLength);

    private void PlaceBall(float y)
    {
        _canonBall.Transform.LocalPosition = new Vector3(0f, y, 0f);
    }
}
