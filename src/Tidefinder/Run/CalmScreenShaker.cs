using Tidefinder.Platform;
using Tidefinder.State;

namespace Tidefinder.Run;

/// <summary>Passes shakes on to the camera unless the player asked for reduced motion.</summary>
public sealed class CalmScreenShaker : ScreenShaker
{
    private readonly ScreenShaker inner;
    private readonly PlayerSettings settings;

    public CalmScreenShaker(ScreenShaker inner, PlayerSettings settings)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public override void Shake()
    {
        if (!settings.ReducedMotion)
        {
            inner.Shake();
        }
    }
}
