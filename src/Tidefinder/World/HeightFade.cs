using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>
/// The fade that buried things share: fully visible in a band around one height, fading linearly to
/// nothing further out, so sites surface near the detector and sink away from it.
/// </summary>
internal static class HeightFade
{
    /// <summary>White at <paramref name="maxAlpha"/> within <paramref name="minDistance"/> of the target height, transparent from <paramref name="maxDistance"/> on.</summary>
    public static Color Tint(float worldY, float targetY, float minDistance, float maxDistance, float maxAlpha)
    {
        float distance = MathF.Abs(worldY - targetY);
        float fade = Math.Clamp((distance - minDistance) / (maxDistance - minDistance), 0f, 1f);
        return Color.White.WithAlpha((1f - fade) * maxAlpha);
    }
}
