namespace Tidefinder.Engine.Rendering;

/// <summary>A value drawn afresh for each particle, uniformly in [<paramref name="Min"/>, <paramref name="Max"/>].</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static ParticleRange Constant(float value) => new(value, value);

    internal bool IsValid => float.IsFinite(Min) && float.IsFinite(Max) && Min <= Max;

    // A constant range skips the draw, so a fixed value never moves the random sequence.
    internal float Sample(IRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
