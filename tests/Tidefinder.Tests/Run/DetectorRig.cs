using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;
using Tidefinder.Run;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.Run;

/// <summary>
/// A run controller with the detector the scene gives it: a body resting at the pivot with a rigid body,
/// a solid coil at the bottom of the view, its motion and its controller, and the touch guide beside it.
/// Haptics and the camera shake write into the run's trace. One physics step per frame.
/// </summary>
internal sealed class DetectorRig
{
    public const float OrthographicSize = 8f;
    public const int ViewWidth = 1000;

    public DetectorRig(PlatformKind platform = PlatformKind.Desktop, RunData? data = null)
    {
        Run = new RunRig(data, frame: Time.FixedDeltaTime);
        Scene.Platform = platform;
        Scene.Screen.SetSize(ViewWidth, 2000);
        Camera = Scene.CreateObject("Camera").AddComponent<Camera>();
        Camera.OrthographicSize = OrthographicSize;

        Body = Scene.CreateObject("Detector");
        Body.Tag = Detector.Tag;
        Body.Transform.LocalPosition = new Vector3(0f, DetectorPhysics.RestHeight, 0f);
        Body.SetActive(false);
        Rigidbody = Body.AddComponent<Rigidbody2D>();
        BoxCollider2D coil = Body.AddComponent<BoxCollider2D>();
        coil.Offset = new Vector2(0f, -DetectorPhysics.RestHeight);
        Anchor = Scene.CreateObject("Anchor", Body);

        Physics = Body.AddComponent<DetectorPhysics>();
        Physics.Game = Run.Game;
        Physics.MaxRotation = 30f;
        Physics.MoveScale = 0.5f;
        Physics.ForceScale = 2f;
        Physics.RotationDamping = 5f;
        Physics.ForceDamping = 5f;

        Controller = Body.AddComponent<DetectorController>();
        Controller.Game = Run.Game;
        Controller.Lives = Run.Lives;
        Controller.Detector = Run.Detector;
        Controller.ViewCentreHeight = OrthographicSize;
        Controller.DetectorPhysics = Physics;
        Controller.Anchor = Anchor;
        Controller.DetectorHit = Run.Sound("hit");
        Controller.DetectorExplode = Run.Sound("explosion");
        Controller.ScreenShaker = new TraceShaker(Run.Trace);
        Controller.HapticService = new TraceHaptics(Run.Trace);
        Run.Controller.Detector = Controller;

        SceneObject guide = Scene.CreateObject("Touch guide");
        GuidePicture = guide.AddComponent<SpriteRenderer>();
        Touch = guide.AddComponent<DetectorTouch>();
        Touch.Game = Run.Game;
        Touch.TouchGuide = GuidePicture;
    }

    public RunRig Run { get; }

    public Scene Scene => Run.Harness.Scene;

    public SceneHarness Harness => Run.Harness;

    public Camera Camera { get; }

    public SceneObject Body { get; }

    public SceneObject Anchor { get; }

    public Rigidbody2D Rigidbody { get; }

    public DetectorPhysics Physics { get; }

    public DetectorController Controller { get; }

    public SpriteRenderer GuidePicture { get; }

    public DetectorTouch Touch { get; }

    public DetectorRig StartPlaying()
    {
        Run.StartPlaying();
        return this;
    }

    /// <summary>A solid obstacle far off to the side; <see cref="Collide"/> moves it onto the coil.</summary>
    public SceneObject Obstacle()
    {
        SceneObject obstacle = Scene.CreateObject("Crab");
        obstacle.Transform.LocalPosition = new Vector3(50f, 0f, 0f);
        obstacle.AddComponent<BoxCollider2D>();
        return obstacle;
    }

    /// <summary>Puts the obstacle over the coil and runs the frame whose physics step finds the overlap.</summary>
    public void Collide(SceneObject obstacle)
    {
        obstacle.Transform.LocalPosition = Vector3.Zero;
        Harness.Step();
        obstacle.Transform.LocalPosition = new Vector3(50f, 0f, 0f);
    }

    /// <summary>Where the real pointer stands, in view pixels, and whether it is held.</summary>
    public void Pointer(float x, bool held) => Scene.Input.SetPointer(new Vector2(x, 1000f), held);

    public int Haptics(string kind) => Run.Trace.Entries.Count(entry => entry == "haptic:" + kind);

    private sealed class TraceShaker(EventTrace trace) : ScreenShaker
    {
        public override void Shake() => trace.Entries.Add("shake");
    }

    private sealed class TraceHaptics(EventTrace trace) : HapticService
    {
        public override void Initialize() => trace.Entries.Add("haptic:init");

        public override void LightImpact() => trace.Entries.Add("haptic:light");

        public override void HeavyImpact() => trace.Entries.Add("haptic:heavy");
    }
}
