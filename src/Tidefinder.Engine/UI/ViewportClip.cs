using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// Cuts everything below its rectangle to that rectangle, drawn and hit alike: a scroll view's window.
/// Clips nest: an inner one cuts to the overlap with the outer one.
/// </summary>
/// <remarks>
/// The render list is cleared just before the scene walks its hierarchy, parents before children, so
/// the clip registers its rectangle when it is itself asked to draw and its children find the index
/// from the same frame. The rectangle is axis-aligned in view pixels: a rotated window clips to its bounds.
/// </remarks>
public sealed class ViewportClip : Component, IRenderSource
{
    /// <summary>The view-pixel rectangle this clip cut to in the last UI pass, outer clips included.</summary>
    public Rect ClipView { get; internal set; }

    internal int ClipIndex { get; private set; } = -1;

    internal int ClipFrame { get; private set; } = -1;

    /// <summary>The index items drawn this frame refer to, or -1 when this clip has not registered this frame.</summary>
    internal int IndexFor(int frame) => ClipFrame == frame && IsActiveAndEnabled ? ClipIndex : -1;

    void IRenderSource.Render(RenderList list)
    {
        int frame = Time.FrameCount;
        if (GetComponent<RectTransform>() is not { } rect || rect.PlacedFrame != frame)
        {
            return;
        }

        ClipIndex = list.AddClip(ClipView);
        ClipFrame = frame;
    }
}
