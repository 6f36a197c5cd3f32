namespace Tidefinder.Engine.Rendering;

/// <summary>A rectangle of a texture in fractions of its size, (0, 0) at the top-left corner.</summary>
public readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public static UvRect Full => new(0f, 0f, 1f, 1f);

    /// <summary>Swaps left and right: a mirrored picture without a negative scale.</summary>
    public UvRect FlipHorizontally() => new(U1, V0, U0, V1);

    /// <summary>Swaps top and bottom: a picture upside down without a negative scale.</summary>
    public UvRect FlipVertically() => new(U0, V1, U1, V0);
}
