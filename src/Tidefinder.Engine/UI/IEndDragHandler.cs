namespace Tidefinder.Engine.UI;

/// <summary>The dragging pointer came up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(in PointerEvent pointer);
}
