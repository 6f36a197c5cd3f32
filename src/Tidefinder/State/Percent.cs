namespace Tidefinder.State;

/// <summary>Whole percentages as the run's reports and the results screen show them.</summary>
public static class Percent
{
    private const float Scale = 100f;

    /// <summary>
    /// <paramref name="val"/> as a whole percentage, halves going to the even neighbour (0.125 gives 12).
    /// NaN reports as 0 and values past the integer range saturate, so a report never throws.
    /// </summary>
    public static int Of(float val)
    {
        // The multiply must stay in 32-bit floats: 0.015f × 100 is exactly 1.5 there and rounds to 2,
        // while in doubles it is 1.49999996... and would round to 1.
        float scaled = val * Scale;
        float rounded = MathF.Round(scaled, MidpointRounding.ToEven);
        if (float.IsNaN(rounded))
        {
            return 0;
        }

        if (rounded >= int.MaxValue)
        {
            return int.MaxValue;
        }

        return rounded <= int.MinValue ? int.MinValue : (int)rounded;
    }
}
