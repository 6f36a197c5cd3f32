namespace Tidefinder.Engine.Rendering;

/// <summary>
/// A straight (not premultiplied) RGBA colour with float channels, nominally in [0, 1]. Channels are
/// floats so fades and tints compose without rounding; the backend turns them into bytes once, when it draws.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    public static Color Transparent => new(0f, 0f, 0f, 0f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channelwise product: a tint applied to a colour.</summary>
    public static Color operator *(Color left, Color right) =>
        new(left.R * right.R, left.G * right.G, left.B * right.B, left.A * right.A);

    /// <summary>From <paramref name="from"/> at t = 0 to <paramref name="to"/> at t = 1; t is clamped to [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.R + ((to.R - from.R) * t),
            from.G + ((to.G - from.G) * t),
            from.B + ((to.B - from.B) * t),
            from.A + ((to.A - from.A) * t));
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Each channel clamped to [0, 1] and rounded to the nearest byte.</summary>
    public void ToBytes(out byte r, out byte g, out byte b, out byte a)
    {
        r = ToByte(R);
        g = ToByte(G);
        b = ToByte(B);
        a = ToByte(A);
    }

    // NaN lands on 0: a broken fade must not throw or draw garbage.
    private static byte ToByte(float channel) =>
        channel > 0f ? (byte)MathF.Round(MathF.Min(channel, 1f) * 255f) : (byte)0;
}
