namespace Tidefinder.Engine.Rendering;

public enum RenderSpace
{
    /// <summary>World units, seen through the scene's camera.</summary>
    World,

    /// <summary>Game-view pixels, origin at the view's top-left corner, y down.</summary>
    Screen,
}
