namespace Tidefinder.Engine;

/// <summary>
/// Every random draw of the game goes through this, so tests can seed it.
/// </summary>
public interface IRandom
{
    /// <summary>A uniform float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>A uniform integer in [min, max), max excluded; min when max equals min.</summary>
    int Range(int min, int max);
}
