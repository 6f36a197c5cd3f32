namespace Tidefinder.Engine.UI;

/// <summary>
/// A black copy of the outlined glyphs drawn behind them, down and to the right by <see cref="Offset"/>
/// pixels of the font's base size, at <see cref="Alpha"/> (0 to 1; 0 draws none).
/// </summary>
public readonly record struct LabelShadow(float Offset, float Alpha)
{
    public static LabelShadow None => new(0f, 0f);
}
