namespace Tidefinder.Engine.UI;

/// <summary>Canvas units kept clear inside a layout group's rectangle.</summary>
public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom)
{
    public static LayoutPadding Uniform(float size) => new(size, size, size, size);
}
