namespace Tidefinder.State;

internal static class Clamping
{
    /// <summary>
    /// Below the lower bound gives the lower bound, else above the upper gives the upper. Unlike
    /// <see cref="Math.Clamp(float, float, float)"/> it never throws when the bounds are crossed, and a
    /// NaN gives the lower bound, so a value kept "always within" its range stays there whatever comes in.
    /// </summary>
    public static float Clamp(float value, float min, float max)
    {
        if (!(value >= min))
        {
            return min;
        }

        return value > max ? max : value;
    }
}
