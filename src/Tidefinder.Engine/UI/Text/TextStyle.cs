namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// How a label lays out its text. <see cref="FontSize"/> is the em size in label units; size tags are
/// relative to it, and a non-positive size lays out nothing.
/// </summary>
public readonly record struct TextStyle
{
    public TextStyle(float fontSize) => FontSize = fontSize;

    public float FontSize { get; init; }

    public TextAlign Align { get; init; }

    public TextVerticalAlign VerticalAlign { get; init; }

    /// <summary>Break lines at spaces so none is wider than the box; a word longer than the box is split.</summary>
    public bool WordWrap { get; init; }

    /// <summary>The whole text in the bold face, as if wrapped in a bold tag.</summary>
    public bool Bold { get; init; }
}
