/*
 * Tags each LayoutItem through its Kind; a default item reads as Glyph, the zero value.
 */
namespace Tidefinder.Engine.UI.Text;

internal enum LayoutItemKind
{
    Glyph,
    Space,
    LineBreak,
    Sprite,
}
