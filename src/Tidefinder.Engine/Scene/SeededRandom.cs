namespace Tidefinder.Engine;

/// <summary>
/// The default <see cref="IRandom"/>: deterministic for a given seed.
/// </summary>
public sealed class SeededRandom : IRandom
{
    // NextDouble never returns 1; stretching over (2^24 - 1) steps lets both ends come up.
    private const int FloatSteps = (1 << 24) - 1;

    private readonly Random random;

    public SeededRandom(int seed) => random = new Random(seed);

    public SeededRandom() => random = new Random();

    public float Range(float min, float max)
    {
        float t = random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return min + ((max - min) * t);
    }

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}
