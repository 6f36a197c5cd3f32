namespace Tidefinder.Engine.UI;

/// <summary>The pointer moved onto this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(in PointerEvent pointer);
}
