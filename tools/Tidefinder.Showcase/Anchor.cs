using System.Numerics;
using Tidefinder.Desktop.Host;
using Tidefinder.Engine;

namespace Tidefinder.Showcase;

/// <summary>
/// Keeps a prop at a fraction of the free height between the detector's reach and the heads-up band,
/// so a squat view packs the props closer and a tall one spreads them out, none hidden under the band.
/// </summary>
internal sealed class Anchor : Component
{
    private const float Lowest = 4.9f;
    private const float TopMargin = 0.9f;

    // The band is laid out in 1080-wide design pixels, so its height is a fixed share of the view's
    // width, and the view is always 10 units wide: a fixed height in world units.
    private const float BandHeight = HeadsUp.BandDesignHeight / HeadsUp.DesignWidth * GameViewport.WorldWidth;

    public float X { get; set; }

    public float Fraction { get; set; }

    protected override void Update()
    {
        if (Scene.Cameras.Main is not { } camera)
        {
            return;
        }

        float highest = Math.Max(Lowest, camera.VisibleWorldRect.YMax - BandHeight - TopMargin);
        Transform.LocalPosition = new Vector3(X, Lowest + (Fraction * (highest - Lowest)), 0f);
    }
}
