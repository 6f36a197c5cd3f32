using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// Draws the keys' focus: a frame laid round the focused element from a canvas above every screen, shown
/// only while the keys or the gamepad are in use. It follows what the last UI pass placed, so it rides a
/// panel's slide one frame behind, which nobody sees.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Canvas units the frame stands clear of the element on every side.</summary>
    public const float Margin = 14f;

    public FocusRing(Image ring)
    {
        Ring = ring;
    }

    /// <summary>The frame, on a rectangle anchored and pivoted at its canvas' bottom-left corner.</summary>
    public Image Ring { get; }

    protected override void Update()
    {
        UISystem ui = UISystem.For(Scene);
        RectTransform? target = ui.FocusRingVisible ? ui.Focused?.GetComponent<RectTransform>() : null;
        Canvas? canvas = Ring.RectTransform.Canvas;
        Ring.Enabled = target is not null && canvas is not null;
        if (target is null || canvas is null)
        {
            return;
        }

        // View rectangles are y down, the canvas y up: the view's bottom-left is the canvas' lower corner.
        Rect view = target.ViewRect;
        Vector2 low = canvas.ViewToCanvas(new Vector2(view.X, view.YMax));
        Vector2 high = canvas.ViewToCanvas(new Vector2(view.XMax, view.Y));
        RectTransform rect = Ring.RectTransform;
        rect.AnchoredPosition = low - new Vector2(Margin);
        rect.SizeDelta = high - low + new Vector2(2f * Margin);
    }
}
