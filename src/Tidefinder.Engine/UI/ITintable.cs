using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>What a button can darken and fade: canvas graphics and labels alike.</summary>
public interface ITintable
{
    /// <summary>The cross-fade tint now, multiplied onto the element's own colour when drawn.</summary>
    Color Tint { get; }

    /// <summary>
    /// Moves the tint from where it is now to <paramref name="target"/> over <paramref name="duration"/>
    /// seconds of game time; 0 or less jumps there. Without <paramref name="useAlpha"/> the tint keeps its alpha.
    /// </summary>
    void CrossFadeColor(Color target, float duration, bool useAlpha = true);
}
