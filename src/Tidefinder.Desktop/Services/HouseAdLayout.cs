using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// Where the house ad's parts sit in a window of a given size. Everything scales with the window's
/// shorter side, so the overlay reads the same in a portrait phone-like window and in fullscreen.
/// </summary>
public readonly record struct HouseAdLayout(Rect Screen, Rect CloseButton, Rect ProgressBar, float TitleSize, float TextSize)
{
    private const float CloseShare = 0.1f;
    private const float MarginShare = 0.04f;
    private const float BarHeightShare = 0.015f;
    private const float TitleShare = 0.12f;
    private const float TextShare = 0.06f;

    // A close button smaller than a fingertip (or a mouse user's patience) is a dark pattern.
    private const float MinimumCloseSize = 32f;

    public static HouseAdLayout For(float width, float height)
    {
        width = MathF.Max(0f, width);
        height = MathF.Max(0f, height);
        float unit = MathF.Min(width, height);
        float margin = unit * MarginShare;
        float close = MathF.Max(MinimumCloseSize, unit * CloseShare);
        float barHeight = MathF.Max(4f, unit * BarHeightShare);
        return new HouseAdLayout(
            new Rect(0f, 0f, width, height),
            new Rect(width - margin - close, margin, close, close),
            new Rect(margin, height - margin - barHeight, MathF.Max(0f, width - (2f * margin)), barHeight),
            unit * TitleShare,
            unit * TextShare);
    }
}
