namespace Tidefinder.Engine.UI;

/// <summary>The pointer came up on the same object it went down on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(in PointerEvent pointer);
}
