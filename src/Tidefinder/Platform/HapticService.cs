namespace Tidefinder.Platform;

/// <summary>
/// Short vibrations of the device. Only a phone with a taptic engine has them, so the detector calls
/// this on iOS alone; every other platform never reaches it.
/// </summary>
public abstract class HapticService
{
    /// <summary>Prepares the vibration engine; called once, before the first impact.</summary>
    public abstract void Initialize();

    /// <summary>The faint tick repeated while the detector is busy over a find.</summary>
    public abstract void LightImpact();

    /// <summary>The strong knock of a hit or of a finished detection.</summary>
    public abstract void HeavyImpact();
}
