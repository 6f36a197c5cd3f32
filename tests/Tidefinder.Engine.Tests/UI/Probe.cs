/*
 * Turns each handler call into a "name:event" line, so tests can compare the order of events
 * across several objects that share one list.
 */
using Tidefinder.Engine.UI;

namespace Tidefinder.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets to the rig's log; enter and exit only when asked to.</summary>
internal sealed class Probe : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ICancelHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Starts as a list of its own; a probe added by hand must be given the rig's list before its
    /// events show there.
    /// </summary>
    public List<string> Log { get; set; } = [];

    /// <summary>
    /// Off by default, so press tests need not list hover events.
    /// </summary>
    public bool LogsHover { get; set; }

    public void OnPointerDown(in PointerEvent pointer) => Log.Add($"{SceneObject.Name}:down");

    public void OnPointerUp(in PointerEvent pointer) => Log.Add($"{SceneObject.Name}:up");

    public void OnPointerClick(in PointerEvent pointer) => Log.Add($"{SceneObject.Name}:click");

    public void OnCancel() => Log.Add($"{SceneObject.Name}:cancel");

    public void OnPointerEnter(in PointerEvent pointer)
    {
        if (LogsHover)
        {
            Log.Add($"{SceneObject.Name}:enter");
        }
    }

    public void OnPointerExit(in PointerEvent pointer)
    {
        if (LogsHover)
        {
            Log.Add($"{SceneObject.Name}:exit");
        }
    }
}
