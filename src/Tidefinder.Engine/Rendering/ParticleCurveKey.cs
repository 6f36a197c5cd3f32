namespace Tidefinder.Engine.Rendering;

/// <summary>The value at <paramref name="Time"/>, a fraction of a particle's life in [0, 1].</summary>
public readonly record struct ParticleCurveKey(float Time, float Value);
