namespace Tidefinder.Engine.Audio;

/// <summary>
/// A two-pole state-variable filter in its trapezoidal form: it stays stable while the cutoff sweeps,
/// which a textbook biquad with changing coefficients does not. Gives low and high pass from the same
/// state. Callers tune it with <see cref="Tune"/> (a tan() each time) every few samples, not every sample.
/// </summary>
internal struct StateVariableFilter
{
    /// <summary>How many samples a tuning holds: short enough that a sweep never steps audibly.</summary>
    public const int TuneInterval = 16;

    // Highest cutoff as a share of the sample rate; tan() runs away as it nears the Nyquist limit.
    private const double MaxCutoffShare = 0.45;

    // Resonance 0 is a flat Butterworth response (damping √2); resonance 1 leaves a ringing peak
    // but never self-oscillation.
    private const double FlatDamping = 1.41421356;
    private const double ResonantShare = 0.96;

    private double ic1;
    private double ic2;
    private double a1;
    private double a2;
    private double a3;
    private double k;

    public void Tune(double cutoff, double resonance, int sampleRate)
    {
        double fc = Math.Clamp(cutoff, 1.0, sampleRate * MaxCutoffShare);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        k = FlatDamping * (1.0 - (ResonantShare * Math.Clamp(resonance, 0.0, 1.0)));
        a1 = 1.0 / (1.0 + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    public double LowPass(double input)
    {
        Step(input, out double low, out _);
        return low;
    }

    public double HighPass(double input)
    {
        Step(input, out _, out double high);
        return high;
    }

    private void Step(double input, out double low, out double high)
    {
        double v3 = input - ic2;
        double v1 = (a1 * ic1) + (a2 * v3);
        double v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2.0 * v1) - ic1;
        ic2 = (2.0 * v2) - ic2;
        low = v2;
        high = input - (k * v1) - v2;
    }
}
