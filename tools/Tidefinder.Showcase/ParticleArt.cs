/*
 * Twinkle and Grain each hand a coverage function to Make, which samples it once per pixel, stores
 * the result as alpha over white and wraps the pixels in a new sprite on every call.
 */
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Showcase;

/// <summary>White particle pictures made in code: a four-pointed twinkle and a round grain.</summary>
internal static class ParticleArt
{
    private const int Side = 48;
    private const float RaySharpness = 11f;
    private const float CoreFalloff = 9f;
    private const float GrainEdge = 0.75f;

    public static Sprite Twinkle() => Make("fx/twinkle", (x, y) =>
    {
        float ax = MathF.Abs(x);
        float ay = MathF.Abs(y);
        // A ray fades linearly along its axis and exponentially across it. At (0.5, 0) the
        // horizontal ray gives 0.5, the vertical one about 0.004 and the core about 0.11, so 0.5
        // wins.
        float rays = MathF.Max((1f - ax) * MathF.Exp(-ay * RaySharpness), (1f - ay) * MathF.Exp(-ax * RaySharpness));
        float core = MathF.Exp(-((x * x) + (y * y)) * CoreFalloff);
        return MathF.Max(rays, core);
    });

    public static Sprite Grain() => Make("fx/grain", (x, y) =>
    {
        float distance = MathF.Sqrt((x * x) + (y * y));
        // Solid out to radius 0.75, then a linear fade to nothing at 1: a distance of 0.875 gives
        // 0.5.
        return Math.Clamp((1f - distance) / (1f - GrainEdge), 0f, 1f);
    });

    /// <summary>Coverage from a function of the position, −1 to 1 across the picture each way.</summary>
    private static Sprite Make(string name, Func<float, float, float> coverage)
    {
        byte[] rgba = new byte[Side * Side * PixelBuffer.BytesPerPixel];
        float half = Side / 2f;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                // Adding 0.5 samples pixel centres, which keeps the picture symmetric: columns 0
                // and 47 fall at about −0.98 and 0.98.
                float alpha = Math.Clamp(coverage((x + 0.5f - half) / half, (y + 0.5f - half) / half), 0f, 1f);
                int i = ((y * Side) + x) * PixelBuffer.BytesPerPixel;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = byte.MaxValue;
                rgba[i + 3] = (byte)MathF.Round(alpha * byte.MaxValue);
            }
        }

        var sprite = new Sprite(name, 1f, 1f);
        sprite.SetImage(new PixelBuffer(Side, Side, rgba));
        return sprite;
    }
}
