namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// One laid-out line, in label units with y down from the box's top. <see cref="X"/> is where
/// alignment put its start; <see cref="Width"/> leaves out trailing spaces. The line's quads are
/// <see cref="QuadCount"/> from <see cref="FirstQuad"/>; its source characters run from
/// <see cref="SourceStart"/> up to <see cref="SourceEnd"/> (tags included, the line break not).
/// </summary>
public readonly record struct TextLine(
    int FirstQuad,
    int QuadCount,
    int SourceStart,
    int SourceEnd,
    float X,
    float Baseline,
    float Width,
    float Ascent,
    float Descent);
