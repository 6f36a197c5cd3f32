using Tidefinder.Engine;

namespace Tidefinder.Showcase;

/// <summary>Swings side to side across the lower view like a detector, moved in <c>Update</c>.</summary>
internal sealed class Sweep : Component
{
    private const float Reach = 2.4f;
    private const float RadiansPerSecond = 1.7f;
    private const float TiltDegrees = 14f;

    protected override void Update()
    {
        float swing = MathF.Sin(Time.TimeSinceStart * RadiansPerSecond);
        Transform.LocalPosition = Transform.LocalPosition with { X = swing * Reach };
        Transform.LocalRotation = -swing * TiltDegrees;
    }
}
