using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// The little the house ad's overlay needs to be drawn, in window pixels. The backend's version draws
/// with raylib; a test's records the calls, so the overlay's look is checked without a window.
/// Texts passed in are the overlay's own fixed strings, so a backend may cache whatever it derives from them.
/// </summary>
public interface IHouseAdCanvas
{
    void Fill(Rect area, Color color);

    /// <summary>Width in pixels of <paramref name="text"/> drawn at <paramref name="size"/> pixels high.</summary>
    float MeasureText(string text, float size);

    /// <summary>
    /// Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeft"/>, ringed in
    /// <paramref name="outline"/> so it reads over any part of the picture behind it.
    /// </summary>
    void Text(string text, Vector2 topLeft, float size, Color color, Color outline);
}
