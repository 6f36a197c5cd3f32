using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>
/// The fade that buried things share: fully visible in a band around one height, fading linearly to
/// nothing further out, so sites surface near the detector and sink away from it. Dig sites, bombs and
/// tutorial hints all surface in the same band, so it is fixed here; only their opacity differs.
/// </summary>
internal static class HeightFade
{
    /// <summary>The world height at which buried things are fully visible.</summary>
    public const float TargetY = 10.0f;

    /// <summary>Within this distance of <see cref="TargetY"/> a buried thing is at full opacity.</summary>
    public const float MinDistance = 2.0f;

    /// <summary>At this distance from <see cref="TargetY"/> or more it is invisible.</summary>
    public const float MaxDistance = 12.0f;

    /// <summary>White at <paramref name="maxAlpha"/> within <see cref="MinDistance"/> of the target height, transparent from <see cref="MaxDistance"/> on.</summary>
    public static Color Tint(float worldY, float maxAlpha)
    {
        float distance = MathF.Abs(worldY - TargetY);
        float fade = Math.Clamp((distance - MinDistance) / (MaxDistance - MinDistance), 0f, 1f);
        return Color.White.WithAlpha((1f - fade) * maxAlpha);
    }
}
