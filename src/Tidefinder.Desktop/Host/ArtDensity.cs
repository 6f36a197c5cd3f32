using Tidefinder.Engine.Assets;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Decides when the art is worth rasterising again for the view's pixel density. Sprites are drawn
/// from rasters made for one density; a view that grew or shrank by more than
/// <see cref="SpriteRegistry.RerasteriseFactor"/> would show them blurred or wastefully large. A
/// window being dragged to a new size changes every frame, and rasterising the whole art set on each
/// of those frames would stall the drag, so the view must first hold one width for
/// <see cref="SettleFrames"/> frames in a row.
/// </summary>
internal sealed class ArtDensity
{
    /// <summary>About a fifth of a second at the frame cap.</summary>
    public const int SettleFrames = 12;

    private int width;
    private int steadyFrames;

    /// <summary>Starts from the density the art's current rasters were made at, in pixels per world unit.</summary>
    public ArtDensity(float rasterisedAt)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rasterisedAt);
        RasterisedAt = rasterisedAt;
    }

    public float RasterisedAt { get; private set; }

    /// <summary>
    /// The density the art wants in <paramref name="view"/>: one texel per view pixel, up to the size where
    /// the art stops growing (see <see cref="GameViewport.ArtSize"/>).
    /// </summary>
    public static float ForView(GameViewport view)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(view.Width, 0, nameof(view));
        return SpriteRegistry.DensityForViewWidth(view.ArtSize.Width);
    }

    /// <summary>
    /// Called once a frame with the width the view is drawn at, in pixels (0 while minimised); true, with
    /// the density to rasterise at, on the one frame when the width has settled far enough from the
    /// current rasters. The caller rasterises and then reports it through <see cref="Rasterised"/>.
    /// </summary>
    public bool Observe(int viewWidth, out float density)
    {
        density = RasterisedAt;
        if (viewWidth <= 0)
        {
            // A minimised window has no density; the next real size starts settling afresh.
            width = 0;
            steadyFrames = 0;
            return false;
        }

        if (viewWidth != width)
        {
            width = viewWidth;
            steadyFrames = 1;
            return false;
        }

        if (steadyFrames >= SettleFrames)
        {
            return false;
        }

        steadyFrames++;
        if (steadyFrames < SettleFrames)
        {
            return false;
        }

        float wanted = SpriteRegistry.DensityForViewWidth(viewWidth);
        float ratio = wanted / RasterisedAt;
        if (ratio < SpriteRegistry.RerasteriseFactor && ratio > 1f / SpriteRegistry.RerasteriseFactor)
        {
            return false;
        }

        density = wanted;
        return true;
    }

    public void Rasterised(float density)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(density);
        RasterisedAt = density;
    }
}
