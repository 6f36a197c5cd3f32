namespace Tidefinder.Platform;

/// <summary>
/// The service of a machine that cannot vibrate. The detector never calls it off iOS; it exists so the
/// scene can be wired the same way on every platform.
/// </summary>
public sealed class NoHapticService : HapticService
{
    public override void Initialize()
    {
    }

    public override void LightImpact()
    {
    }

    public override void HeavyImpact()
    {
    }
}
