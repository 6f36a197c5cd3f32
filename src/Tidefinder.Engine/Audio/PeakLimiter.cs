namespace Tidefinder.Engine.Audio;

/// <summary>
/// Keeps the summed mix under a ceiling when several loud sounds land at once. It looks a little ahead,
/// so the gain is already down when a peak arrives: it bends the level over a millisecond and a half instead
/// of flattening the wave, and recovers over a tenth of a second. Below the ceiling it passes the signal
/// through untouched (only delayed), and silence stays exact silence.
/// </summary>
/// <remarks>
/// Every sample ahead asks for the gain it needs to stay under the ceiling; a sample k steps ahead
/// allows a gain that falls linearly from 1 to what it needs as it draws near. The gain applied is the
/// least of those allowances and of the recovering gain, so it never moves by more than a small slope
/// per sample and no output sample ever exceeds the ceiling. Buffers are made once; processing allocates
/// nothing.
/// </remarks>
internal sealed class PeakLimiter
{
    private const float LookaheadSeconds = 0.0015f;
    private const float ReleaseSeconds = 0.1f;

    private readonly float ceiling;
    private readonly int lookahead;
    private readonly float release;
    private readonly float[] delayed;
    private readonly float[] allowed;
    private int head;
    private float gain = 1f;

    // Samples since the last one over the ceiling: once it passes the lookahead, nothing ahead needs a cut.
    private int sinceOver = int.MaxValue;

    public PeakLimiter(int sampleRate, float ceiling)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.ceiling = ceiling;
        lookahead = Math.Max(1, (int)MathF.Round(LookaheadSeconds * sampleRate));
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        delayed = new float[lookahead + 1];
        allowed = new float[lookahead + 1];
        Array.Fill(allowed, 1f);
    }

    /// <summary>How many samples late the signal comes out.</summary>
    public int Latency => lookahead;

    public void Process(Span<float> block)
    {
        for (int i = 0; i < block.Length; i++)
        {
            block[i] = Next(block[i]);
        }
    }

    private float Next(float input)
    {
        float magnitude = MathF.Abs(input);
        bool over = magnitude > ceiling;
        delayed[head] = input;
        allowed[head] = over ? ceiling / magnitude : 1f;
        sinceOver = over ? 0 : sinceOver == int.MaxValue ? sinceOver : sinceOver + 1;

        int oldest = head + 1 == delayed.Length ? 0 : head + 1;
        float next = gain + ((1f - gain) * release);
        if (sinceOver <= lookahead)
        {
            next = MathF.Min(next, Allowance(oldest));
        }

        gain = next;
        head = oldest;
        return delayed[oldest] * gain;
    }

    // The tightest of the allowances of the samples from the one going out now (k = 0) to the newest.
    private float Allowance(int oldest)
    {
        float least = 1f;
        int index = oldest;
        for (int k = 0; k <= lookahead; k++)
        {
            float need = allowed[index];
            if (need < 1f)
            {
                least = MathF.Min(least, need + ((1f - need) * k / lookahead));
            }

            index = index + 1 == allowed.Length ? 0 : index + 1;
        }

        return least;
    }
}
