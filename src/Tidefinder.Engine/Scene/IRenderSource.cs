using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine;

/// <summary>
/// A component that puts something on screen. Once per frame, after the frame's logic, the scene walks
/// its hierarchy in order and asks every enabled source on an active object to add its items; the list is
/// sorted afterwards, so a source only appends and never reads back.
/// </summary>
public interface IRenderSource
{
    void Render(RenderList list);
}
