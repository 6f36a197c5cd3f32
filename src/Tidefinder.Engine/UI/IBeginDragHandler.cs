namespace Tidefinder.Engine.UI;

/// <summary>A press on this object (or below it) moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(in PointerEvent pointer);
}
