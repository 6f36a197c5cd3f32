using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>An invisible touch area: hit-tested like any graphic, it never puts anything in the render list.</summary>
public sealed class EmptyGraphic : Graphic
{
    private protected override void Draw(RenderList list, in GraphicFrame frame)
    {
    }
}
