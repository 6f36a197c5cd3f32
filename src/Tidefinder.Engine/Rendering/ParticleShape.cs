using System.Numerics;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// Where in the emitter's frame a particle is born and which way it sets off. Lengths are in the
/// emitter's local units; angles are degrees counter-clockwise from +x, so 90 heads up.
/// </summary>
public readonly record struct ParticleShape
{
    public ParticleShapeKind Kind { get; init; }

    /// <summary>The disc's radius (<see cref="ParticleShapeKind.Circle"/>).</summary>
    public float Radius { get; init; }

    /// <summary>The rectangle's width (<see cref="ParticleShapeKind.Box"/>), centred on the origin.</summary>
    public float Width { get; init; }

    /// <summary>The rectangle's height (<see cref="ParticleShapeKind.Box"/>), centred on the origin.</summary>
    public float Height { get; init; }

    /// <summary>The heading the spread is centred on (<see cref="ParticleShapeKind.Cone"/>, <see cref="ParticleShapeKind.Box"/>).</summary>
    public float Direction { get; init; }

    /// <summary>The whole opening of the spread, half on each side of <see cref="Direction"/>.</summary>
    public float Angle { get; init; }

    public static ParticleShape Point => default;

    public static ParticleShape Circle(float radius) => new() { Kind = ParticleShapeKind.Circle, Radius = radius };

    public static ParticleShape Cone(float direction, float angle) =>
        new() { Kind = ParticleShapeKind.Cone, Direction = direction, Angle = angle };

    public static ParticleShape Box(float width, float height, float direction, float angle) =>
        new() { Kind = ParticleShapeKind.Box, Width = width, Height = height, Direction = direction, Angle = angle };

    internal bool IsValid =>
        Enum.IsDefined(Kind) &&
        Radius >= 0f && float.IsFinite(Radius) &&
        Width >= 0f && float.IsFinite(Width) &&
        Height >= 0f && float.IsFinite(Height) &&
        float.IsFinite(Direction) &&
        Angle >= 0f && Angle <= 360f;

    /// <summary>A birth position and a unit heading, both in the emitter's frame.</summary>
    internal void Sample(IRandom random, out Vector2 position, out Vector2 heading)
    {
        float degrees;
        switch (Kind)
        {
            case ParticleShapeKind.Circle:
                // The square root spreads births evenly over the disc's area instead of crowding the centre.
                degrees = random.Range(0f, 360f);
                heading = Heading(degrees);
                position = heading * (Radius * MathF.Sqrt(random.Range(0f, 1f)));
                return;
            case ParticleShapeKind.Cone:
                position = Vector2.Zero;
                heading = Heading(Spread(random));
                return;
            case ParticleShapeKind.Box:
                position = new Vector2(random.Range(-0.5f, 0.5f) * Width, random.Range(-0.5f, 0.5f) * Height);
                heading = Heading(Spread(random));
                return;
            default:
                position = Vector2.Zero;
                heading = Heading(random.Range(0f, 360f));
                return;
        }
    }

    private static Vector2 Heading(float degrees)
    {
        (float sin, float cos) = MathF.SinCos(degrees * Angles.DegreesToRadians);
        return new Vector2(cos, sin);
    }

    private float Spread(IRandom random)
    {
        float half = Angle * 0.5f;
        return half > 0f ? Direction + random.Range(-half, half) : Direction;
    }
}
