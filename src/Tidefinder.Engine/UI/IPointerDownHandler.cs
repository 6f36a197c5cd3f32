namespace Tidefinder.Engine.UI;

/// <summary>The pointer went down on this object or on a raycast target below it with no handler of its own.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(in PointerEvent pointer);
}
