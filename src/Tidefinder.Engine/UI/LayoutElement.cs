namespace Tidefinder.Engine.UI;

/// <summary>
/// What a layout group should make of one child: a width it may not go under and the width it would
/// like. A negative value (the default) means "not said", and the child keeps the width it has.
/// </summary>
public sealed class LayoutElement : Component
{
    public float MinWidth { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    /// <summary>The width a row gives the child, or <paramref name="own"/> when neither width is said.</summary>
    internal float WidthOr(float own)
    {
        if (MinWidth < 0f && PreferredWidth < 0f)
        {
            return own;
        }

        return MathF.Max(MathF.Max(MinWidth, PreferredWidth), 0f);
    }
}
