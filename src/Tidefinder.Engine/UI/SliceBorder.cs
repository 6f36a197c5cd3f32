namespace Tidefinder.Engine.UI;

/// <summary>The corners of a nine-slice picture, in the art's own pixels from each edge.</summary>
public readonly record struct SliceBorder(float Left, float Top, float Right, float Bottom)
{
    public static SliceBorder Uniform(float size) => new(size, size, size, size);
}
