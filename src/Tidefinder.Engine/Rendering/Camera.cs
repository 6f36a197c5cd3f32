using System.Numerics;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// An orthographic view of the world: <see cref="OrthographicSize"/> world units above and below its
/// centre, <see cref="Aspect"/> times that to either side. The centre is the object's world position
/// (z only says how far back the camera stands and never changes the picture) plus
/// <see cref="ShakeOffset"/>, which a shaker writes here rather than into the transform so the position a
/// fit placed stays exact under the shake.
/// </summary>
/// <remarks>
/// World space is y up; the game view is in pixels, origin top-left, y down, sized by the scene's
/// <see cref="ScreenState"/>. The scene hands the main camera's <see cref="WorldToView"/> to its render
/// list every frame, after the UI pass, so a fit made in that pass is the one drawn.
/// </remarks>
public sealed class Camera : Component
{
    public const float DefaultOrthographicSize = 5f;

    private float _orthographicSize = DefaultOrthographicSize;
    private float aspectOverride = float.NaN;

    /// <summary>Half the visible height in world units; positive and finite.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            CheckPositive(value);
            _orthographicSize = value;
        }
    }

    /// <summary>Width over height of the view: the screen's unless set here (see <see cref="ResetAspect"/>).</summary>
    public float Aspect
    {
        get => HasAspectOverride ? aspectOverride : Scene.Screen.Aspect;
        set
        {
            CheckPositive(value);
            aspectOverride = value;
        }
    }

    public bool HasAspectOverride => !float.IsNaN(aspectOverride);

    /// <summary>Takes this camera before any unflagged one as the scene's main camera.</summary>
    public bool IsMain { get; set; }

    /// <summary>World units added to the centre for the current frame only; zero when nothing shakes it.</summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>Where the view is centred this frame, shake included.</summary>
    public Vector2 ViewCentre
    {
        get
        {
            Vector3 position = Transform.Position;
            return new Vector2(position.X, position.Y) + ShakeOffset;
        }
    }

    /// <summary>The world rectangle the view shows this frame, shake included.</summary>
    public Rect VisibleWorldRect
    {
        get
        {
            float halfHeight = _orthographicSize;
            float halfWidth = halfHeight * Aspect;
            Vector2 centre = ViewCentre;
            return new Rect(centre.X - halfWidth, centre.Y - halfHeight, 2f * halfWidth, 2f * halfHeight);
        }
    }

    /// <summary>World units to game-view pixels (origin top-left, y down), for row vectors.</summary>
    public Matrix3x2 WorldToView
    {
        get
        {
            ScreenState screen = Scene.Screen;
            float halfHeight = _orthographicSize;
            float halfWidth = halfHeight * Aspect;

            // Separate scales on the axes: with an aspect set by hand the visible rectangle is stretched
            // over the view rather than cut, as the camera's aspect says it should be.
            float pixelsPerUnitX = screen.Width / (2f * halfWidth);
            float pixelsPerUnitY = screen.Height / (2f * halfHeight);
            Vector2 centre = ViewCentre;
            return new Matrix3x2(
                pixelsPerUnitX, 0f,
                0f, -pixelsPerUnitY,
                (screen.Width * 0.5f) - (centre.X * pixelsPerUnitX),
                (screen.Height * 0.5f) + (centre.Y * pixelsPerUnitY));
        }
    }

    /// <summary>Game-view pixels to world units; the inverse of <see cref="WorldToView"/>.</summary>
    public Matrix3x2 ViewToWorld
    {
        get
        {
            // The forward matrix only scales by positive sizes and translates, so it always inverts.
            Matrix3x2.Invert(WorldToView, out Matrix3x2 inverse);
            return inverse;
        }
    }

    /// <summary>A point of the game view in pixels (origin top-left, y down) as a world position.</summary>
    public Vector2 ScreenToWorld(Vector2 pixels) => Vector2.Transform(pixels, ViewToWorld);

    /// <summary>A world position as a point of the game view in pixels (origin top-left, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, WorldToView);

    /// <summary>Goes back to following the screen's aspect.</summary>
    public void ResetAspect() => aspectOverride = float.NaN;

    protected override void OnEnable() => Scene.Cameras.Add(this);

    protected override void OnDisable()
    {
        // A camera switched off mid-shake would otherwise come back still displaced.
        ShakeOffset = Vector2.Zero;
        Scene.Cameras.Remove(this);
    }

    private static void CheckPositive(float value)
    {
        if (!(value > 0f && float.IsFinite(value)))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A camera's size and aspect are positive and finite.");
        }
    }
}
