namespace Tidefinder.Engine;

/// <summary>
/// The default <see cref="IRandom"/>: deterministic for a given seed.
/// </summary>
public sealed class SeededRandom : IRandom
{
    private readonly Random random;

    public SeededRandom(int seed) => random = new Random(seed);

    public SeededRandom() => random = new Random();

    public float Range(float min, float max)
    {
        // NextDouble never returns 1; stretching over (2^24 - 1) steps lets both ends come up.
        const int Steps = (1 << 24) - 1;
        float t = random.Next(0, Steps + 1) / (float)Steps;
        return min + ((max - min) * t);
    }

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}
