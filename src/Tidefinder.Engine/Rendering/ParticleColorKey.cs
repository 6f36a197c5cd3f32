namespace Tidefinder.Engine.Rendering;

/// <summary>The colour, alpha included, a particle shows at <paramref name="Time"/>, a fraction of its life in [0, 1].</summary>
public readonly record struct ParticleColorKey(float Time, Color Color);
