namespace Tidefinder.Engine.Rendering;

public enum ParticleShapeKind
{
    /// <summary>From the emitter's origin, heading anywhere around the full circle.</summary>
    Point,

    /// <summary>From anywhere inside a disc, heading away from its centre.</summary>
    Circle,

    /// <summary>From the emitter's origin, heading within a spread about one direction.</summary>
    Cone,

    /// <summary>From anywhere inside a rectangle, heading within a spread about one direction.</summary>
    Box,
}
