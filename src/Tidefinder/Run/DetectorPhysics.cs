using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.Physics;
using Tidefinder.State;

namespace Tidefinder.Run;

/// <summary>
/// Turns the player's sideways drag into the detector's swing about its pivot, and the lag behind the
/// finger into a dip below the rest height. Only movement steers: a new touch never makes the detector
/// jump, and a detector nobody touches keeps its last pose.
/// </summary>
/// <remarks>
/// Steering values are normalised: the pointer's position runs from −1 at the view's left edge to +1 at
/// its right edge, and the target rotation stays within the same range, scaled to degrees only when the
/// rigid body is given its target. The keyboard's virtual pointer takes the finger's place whenever the
/// real pointer is not held; switching between them counts as a new touch.
/// </remarks>
public sealed class DetectorPhysics : Component
{
    /// <summary>The depth of the pivot below the view's bottom edge, where the detector rests.</summary>
    public const float RestHeight = -Detector.AnchorOriginX;

    private readonly Action<Game.State> gameStateChanged;
    private float _force;
    private float lastPosition;
    private float _targetRotation;
    private float _currentRotation;
    private PointerSource source;
    private bool subscribed;

    /// <param name="body">The detector's rigid body, on the same object; it is sent where the steering puts the detector.</param>
    public DetectorPhysics(
        Rigidbody2D body,
        Game game,
        float maxRotation,
        float moveScale,
        float forceScale,
        float rotationDamping,
        float forceDamping)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(game);
        Body = body;
        Game = game;
        MaxRotation = maxRotation;
        MoveScale = moveScale;
        ForceScale = forceScale;
        RotationDamping = rotationDamping;
        ForceDamping = forceDamping;
        gameStateChanged = GameStateChanged;
    }

    private enum PointerSource
    {
        None,
        Pointer,
        Keys,
    }

    public Rigidbody2D Body { get; }

    public Game Game { get; }

    /// <summary>Degrees of swing at a steering value of ±1.</summary>
    public float MaxRotation { get; }

    /// <summary>Change of the target per half view width of pointer movement.</summary>
    public float MoveScale { get; }

    /// <summary>World units of dip per unit of force.</summary>
    public float ForceScale { get; }

    /// <summary>Per-second rate at which the rotation follows the target.</summary>
    public float RotationDamping { get; }

    /// <summary>Per-second rate at which the force follows the lag between target and rotation.</summary>
    public float ForceDamping { get; }

    /// <summary>The smoothed lag that pulls the detector down.</summary>
    public float Force => _force;

    public float TargetRotation => _targetRotation;

    public float CurrentRotation => _currentRotation;

    /// <summary>The real pointer's position, normalised to [−1, 1] across the view.</summary>
    public float GetTargetRotation() => Normalise(Scene.Input.PointerPosition.X);

    /// <summary>Where the rigid body is sent: straight below the pivot, sunk by the force.</summary>
    public Vector2 GetPosition() => new(0f, RestHeight - (_force * ForceScale));

    protected override void Start()
    {
        Game.OnStateChanged += gameStateChanged;
        subscribed = true;
        GameStateChanged(Game.CurrentState);
    }

    protected override void Update()
    {
        InputState input = Scene.Input;
        VirtualPointer keys = input.VirtualPointer;
        keys.Advance(Time, Scene.Screen.Width);
        if (Game.CurrentState != Game.State.Playing)
        {
            source = PointerSource.None;
            return;
        }

        float p = ReadPointer(input, keys, out bool pressed, out bool held);
        if (pressed)
        {
            lastPosition = p;
        }

        if (!held)
        {
            return;
        }

        float dt = Time.DeltaTime;
        _targetRotation = Math.Clamp(_targetRotation + (MoveScale * (p - lastPosition)), -1f, 1f);
        _currentRotation = Lerp(_currentRotation, _targetRotation, RotationDamping * dt);
        lastPosition = p;

        // Angles count counter-clockwise, so steering right turns the detector clockwise.
        Body.MoveRotation(-(_currentRotation * MaxRotation));
        _force = Lerp(_force, MathF.Abs(_targetRotation - _currentRotation), ForceDamping * dt);
        Body.MovePosition(GetPosition());
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            subscribed = false;
            Game.OnStateChanged -= gameStateChanged;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private float Normalise(float pixels)
    {
        int width = Scene.Screen.Width;
        return Math.Clamp((pixels / width * 2f) - 1f, -1f, 1f);
    }

    /// <summary>
    /// The pointer that steers this frame: the real one while it is held, otherwise the keys'. A change of
    /// pointer counts as going down, so switching from mouse to keys never makes the detector jump.
    /// </summary>
    private float ReadPointer(InputState input, VirtualPointer keys, out bool pressed, out bool held)
    {
        PointerSource previous = source;
        if (input.PointerHeld || !keys.Held)
        {
            // A press released again before this frame still counts as a touch, as the law asks.
            source = input.PointerHeld ? PointerSource.Pointer : PointerSource.None;
            held = input.PointerHeld;
            pressed = input.PointerPressed || (held && previous != PointerSource.Pointer);
            return GetTargetRotation();
        }

        source = PointerSource.Keys;
        held = true;
        pressed = keys.Pressed || previous != PointerSource.Keys;
        return Normalise(keys.X);
    }

    private void GameStateChanged(Game.State state)
    {
        if (state != Game.State.None)
        {
            return;
        }

        _force = 0f;
        lastPosition = 0f;
        _targetRotation = 0f;
        _currentRotation = 0f;
        Body.Velocity = Vector2.Zero;
        Body.AngularVelocity = 0f;

        Transform.LocalRotation = 0f;
        Transform.LocalPosition = new Vector3(0f, RestHeight, 0f);
    }
}
