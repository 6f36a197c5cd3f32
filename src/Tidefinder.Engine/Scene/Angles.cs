namespace Tidefinder.Engine;

/// <summary>Angles are degrees everywhere a scene exposes them; only the maths underneath wants radians.</summary>
internal static class Angles
{
    public const float DegreesToRadians = MathF.PI / 180f;
}
