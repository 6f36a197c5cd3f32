namespace Tidefinder.Engine.UI;

/// <summary>
/// An element the keyboard and the gamepad can reach: it takes the focus, and the submit keys press it
/// through its own down, up and click handlers, so a key press looks and sounds like a click.
/// </summary>
public interface IFocusable
{
    /// <summary>Whether it may take the focus now; a disabled button may not.</summary>
    bool CanFocus { get; }

    /// <summary>The highest of a screen's elements is the one focused when the screen opens; ties go to screen order.</summary>
    int FocusPriority { get; }
}
