namespace Tidefinder.Engine.UI;

/// <summary>A focused element that uses the sideways keys itself (a slider) instead of passing the focus on.</summary>
public interface IMoveHandler
{
    /// <summary>-1 for left, 1 for right; returns false to let the focus move on instead.</summary>
    bool OnMove(int direction);
}
