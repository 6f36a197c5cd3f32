namespace Tidefinder.Engine.Assets;

/// <summary>
/// Vertical metrics of a face at its base size, in pixels. <see cref="Ascent"/> and
/// <see cref="Descent"/> are both positive distances from the baseline (up and down).
/// </summary>
public readonly record struct FontMetrics(float BaseSize, float Ascent, float Descent, float LineGap)
{
    /// <summary>Baseline to baseline for lines of this size.</summary>
    public float LineHeight => Ascent + Descent + LineGap;
}
