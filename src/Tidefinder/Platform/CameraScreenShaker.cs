using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Platform;

/// <summary>
/// Shakes every enabled camera of a scene by the same small offset, in a fresh random direction each
/// frame, with a strength that falls off quadratically to exactly zero.
/// </summary>
/// <remarks>
/// It runs in the scene's UI pass, after the frame's logic, so a hit taken in this frame's update or
/// tasks shows in this frame's picture at full strength. A new shake restarts the fall-off instead of
/// adding to it: hits in quick succession never push the view further than <see cref="Amplitude"/>.
/// The offset lives on the camera beside its position, so a fit that places the camera is never disturbed.
/// </remarks>
public sealed class CameraScreenShaker : ScreenShaker, IDisposable
{
    /// <summary>Seconds from the hit until the view is still again.</summary>
    public const float Duration = 0.25f;

    /// <summary>World units of the first frame's offset (the view is 10 units wide).</summary>
    public const float Amplitude = 0.15f;

    private readonly Scene scene;
    private readonly Action advance;
    private float elapsed;
    private bool disposed;

    public CameraScreenShaker(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
        advance = Advance;
        scene.AfterTasks += advance;
    }

    public bool IsShaking { get; private set; }

    public override void Shake()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        elapsed = 0f;
        IsShaking = true;
    }

    /// <summary>Stops listening to the scene and puts every camera back still.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        scene.AfterTasks -= advance;
        if (IsShaking)
        {
            IsShaking = false;
            Apply(Vector2.Zero);
        }
    }

    private void Advance()
    {
        if (!IsShaking)
        {
            return;
        }

        if (elapsed >= Duration)
        {
            // Written, not faded towards: the last frame of a shake leaves every camera exactly where it was.
            IsShaking = false;
            Apply(Vector2.Zero);
            return;
        }

        float remaining = 1f - (elapsed / Duration);
        float strength = Amplitude * remaining * remaining;
        float angle = scene.Random.Range(0f, 2f * MathF.PI);
        Apply(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * strength);

        // The frame just shown lasted this long; the next pass is that much further into the shake.
        elapsed += scene.Time.DeltaTime;
    }

    private void Apply(Vector2 offset)
    {
        CameraSet cameras = scene.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            cameras[i].ShakeOffset = offset;
        }
    }
}
