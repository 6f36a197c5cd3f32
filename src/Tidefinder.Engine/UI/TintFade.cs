using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// A cross-fade of a tint over game time, worked out from the clock when read: no per-frame step, and a
/// fade on something switched off comes back where it would have got to.
/// </summary>
internal struct TintFade
{
    private Color from;
    private Color to;
    private double start;
    private float duration;

    public TintFade() => (from, to) = (Color.White, Color.White);

    public readonly Color At(double now)
    {
        if (!(duration > 0f))
        {
            return to;
        }

        return Color.Lerp(from, to, (float)((now - start) / duration));
    }

    /// <summary>From the tint at <paramref name="now"/> to <paramref name="target"/>; without alpha the alpha stays put.</summary>
    public void Begin(Color target, float seconds, bool useAlpha, double now)
    {
        Color current = At(now);
        from = current;
        to = useAlpha ? target : target.WithAlpha(current.A);
        start = now;
        duration = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
    }
}
