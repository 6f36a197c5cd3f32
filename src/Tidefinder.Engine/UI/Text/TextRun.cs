namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// One piece of parsed rich text, pointing back into the source instead of copying it.
/// For text, <see cref="Start"/> and <see cref="Length"/> cover its characters; for a sprite they cover
/// the whole tag, and <see cref="NameStart"/>/<see cref="NameLength"/> the sprite set's name inside it
/// (empty for the default set). <see cref="FontSize"/> is in label units with every size tag applied;
/// <see cref="VerticalOffset"/> is in label units too, positive raising the run above the baseline.
/// </summary>
public readonly record struct TextRun(
    TextRunKind Kind,
    int Start,
    int Length,
    float FontSize,
    float VerticalOffset,
    bool Bold,
    int NameStart = 0,
    int NameLength = 0,
    int SpriteIndex = 0);
