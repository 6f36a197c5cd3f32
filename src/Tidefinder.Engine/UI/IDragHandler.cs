namespace Tidefinder.Engine.UI;

/// <summary>The dragging pointer moved (sent once per UI pass while it is held).</summary>
public interface IDragHandler
{
    void OnDrag(in PointerEvent pointer);
}
