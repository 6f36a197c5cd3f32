using System.Numerics;

namespace Tidefinder.Engine.Physics;

/// <summary>
/// Moves its scene object, and every collider on it or below it, once per physics step: to the target
/// given by <see cref="MovePosition"/> / <see cref="MoveRotation"/> when there is one, otherwise on by
/// <see cref="Velocity"/> and <see cref="AngularVelocity"/> times the step. Nothing pushes it: contacts
/// are only reported.
/// </summary>
/// <remarks>
/// A target is used by the next step and then forgotten, so a frame with two steps moves to the target in
/// the first and drifts by velocity in the second (which stays put at zero velocity). Reaching a target
/// leaves <see cref="Velocity"/> as it was; position and rotation are the world values of the transform.
/// A disabled rigidbody stops moving but its colliders still count as moving with it.
/// </remarks>
public sealed class Rigidbody2D : Component
{
    private PhysicsWorld? world;
    private Vector2 targetPosition;
    private float targetRotation;
    private bool hasTargetPosition;
    private bool hasTargetRotation;

    /// <summary>World position; setting it moves the object at once.</summary>
    public Vector2 Position
    {
        get
        {
            Vector3 position = Transform.Position;
            return new Vector2(position.X, position.Y);
        }

        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>World rotation in degrees, counter-clockwise; setting it turns the object at once.</summary>
    public float Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    internal bool Registered { get; set; }

    /// <summary>The next step puts the object at <paramref name="position"/> (world units).</summary>
    public void MovePosition(Vector2 position)
    {
        targetPosition = position;
        hasTargetPosition = true;
    }

    /// <summary>The next step turns the object to <paramref name="degrees"/> (world, counter-clockwise).</summary>
    public void MoveRotation(float degrees)
    {
        targetRotation = degrees;
        hasTargetRotation = true;
    }

    protected override void Awake() => world = PhysicsWorld.For(Scene);

    protected override void OnEnable() => world?.Register(this);

    protected override void OnDestroy() => world?.Unregister(this);

    internal void Advance(float stepTime)
    {
        if (hasTargetPosition)
        {
            Position = targetPosition;
            hasTargetPosition = false;
        }
        else if (Velocity != Vector2.Zero)
        {
            Position += Velocity * stepTime;
        }

        if (hasTargetRotation)
        {
            Rotation = targetRotation;
            hasTargetRotation = false;
        }
        else if (AngularVelocity != 0f)
        {
            Rotation += AngularVelocity * stepTime;
        }
    }
}
