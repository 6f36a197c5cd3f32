namespace Tidefinder.Platform;

/// <summary>A short jolt of every camera, played when the detector takes a hit; how strong and how long is the shaker's own.</summary>
public abstract class ScreenShaker
{
    public abstract void Shake();
}
