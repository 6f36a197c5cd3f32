namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// Answers sprite tags: the picture at <paramref name="index"/> of the named sprite set (an empty name
/// means the default set). Called during layout, possibly every frame, so implementations must not
/// allocate: the name is a slice of the label's text, not a string.
/// </summary>
public interface IInlineSpriteSource
{
    bool TryGetSprite(ReadOnlySpan<char> setName, int index, out InlineSprite sprite);
}
