using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.UI;

/// <summary>
/// Keeps the visible world exactly <see cref="GameWidth"/> units wide on any screen shape, with the
/// bottom edge of the view at y = 0. The fit runs when it starts and on every UI pass after that, so a
/// resize or a rotation is followed by the next frame drawn.
/// </summary>
public sealed class FixedOrthoCamera : Component
{
    public const float GameWidth = 10f;

    /// <summary>The portrait shape the game is laid out for (the screens' 1080 × 1920 reference).</summary>
    public const float ReferenceAspect = 9f / 16f;

    /// <summary>The centre height of the reference view: half its visible height.</summary>
    public const float ReferenceViewCentre = GameWidth / (2f * ReferenceAspect);

    private const float Depth = -50f;

    private readonly Action setup;

    /// <param name="camera">The camera on the same object; the fit moves the object, so the camera moves with it.</param>
    public FixedOrthoCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Camera = camera;

        // One delegate for the component's life: re-enabling subscribes it again without allocating.
        setup = Setup;
    }

    /// <summary>The camera this fit drives.</summary>
    public Camera Camera { get; }

    public void Setup()
    {
        float size = GameWidth / (2f * Camera.Aspect);
        Camera.OrthographicSize = size;
        Transform.LocalPosition = new Vector3(0f, size, Depth);
    }

    protected override void OnEnable() => Scene.AfterTasks += setup;

    protected override void Start() => Setup();

    protected override void OnDisable() => Scene.AfterTasks -= setup;
}
