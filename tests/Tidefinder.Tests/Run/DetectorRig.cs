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

    public DetectorRig(PlatformKind platform = PlatformKind.Desktop, RunData? data = null, float rotationDamping = 5f)
    {
        Parts? parts = null;
        Run = new RunRig(data, frame: Time.FixedDeltaTime, detector: run => (parts = Build(run, platform, rotationDamping)).Controller);
        (Camera, Body, Anchor, Rigidbody, Physics, Controller) = parts!;

        SceneObject guide = Scene.CreateObject("Touch guide");
        GuidePicture = guide.AddComponent<SpriteRenderer>();
        Touch = guide.AddComponent(new DetectorTouch(Run.Game, GuidePicture));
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

    /// <summary>Puts the obstacle over the coil, which the controller centres on the anchor, and runs the frame whose physics step finds the overlap.</summary>
    public void Collide(SceneObject obstacle)
    {
        obstacle.Transform.LocalPosition = Anchor.Transform.Position;
        Harness.Step();
        obstacle.Transform.LocalPosition = new Vector3(50f, 0f, 0f);
    }

    /// <summary>Where the real pointer stands, in view pixels, and whether it is held.</summary>
    public void Pointer(float x, bool held) => Scene.Input.SetPointer(new Vector2(x, 1000f), held);

    public int Haptics(string kind) => Run.Trace.Entries.Count(entry => entry == "haptic:" + kind);

    /// <summary>The detector as the run controller takes it, built before the controller over the run's state.</summary>
    private static Parts Build(RunRig run, PlatformKind platform, float rotationDamping)
    {
        Scene scene = run.Harness.Scene;
        scene.Platform = platform;
        scene.Screen.SetSize(ViewWidth, 2000);
        Camera camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;

        SceneObject body = scene.CreateObject("Detector");
        body.Tag = Detector.Tag;
        body.Transform.LocalPosition = new Vector3(0f, DetectorPhysics.RestHeight, 0f);
        body.SetActive(false);
        Rigidbody2D rigidbody = body.AddComponent<Rigidbody2D>();
        BoxCollider2D coil = body.AddComponent<BoxCollider2D>();
        SceneObject anchor = scene.CreateObject("Anchor", body);

        DetectorPhysics physics = body.AddComponent(new DetectorPhysics(
            rigidbody, run.Game, maxRotation: 30f, moveScale: 0.5f, forceScale: 2f, rotationDamping, forceDamping: 5f));
        DetectorController controller = body.AddComponent(new DetectorController(
            run.Game,
            run.Lives,
            run.Detector,
            viewCentreHeight: OrthographicSize,
            physics,
            anchor,
            coil,
            run.Sound("hit"),
            run.Sound("explosion"),
            new TraceShaker(run.Trace),
            new TraceHaptics(run.Trace)));
        return new Parts(camera, body, anchor, rigidbody, physics, controller);
    }

    private sealed record Parts(Camera Camera, SceneObject Body, SceneObject Anchor, Rigidbody2D Rigidbody, DetectorPhysics Physics, DetectorController Controller);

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
