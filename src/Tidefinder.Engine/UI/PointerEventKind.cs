/*
 * Selects which handler interface PointerRouter finds and calls.
 */
namespace Tidefinder.Engine.UI;

internal enum PointerEventKind
{
    Down,
    Up,
    Click,
    Enter,
    Exit,
    BeginDrag,
    Drag,
    EndDrag,
    /// <summary>
    /// Handles matches this in its default arm.
    /// </summary>
    Cancel,
}
