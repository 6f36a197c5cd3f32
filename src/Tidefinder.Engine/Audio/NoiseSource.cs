namespace Tidefinder.Engine.Audio;

/// <summary>
/// White noise from a 32-bit xorshift: tiny, fast, and fixed by its seed on every platform and runtime,
/// which <see cref="Random"/> does not promise across versions. A clip must sound the same on every load.
/// </summary>
internal struct NoiseSource
{
    // Any non-zero state works; zero would stick at zero for ever.
    private const uint ZeroSeedState = 0x9E3779B9u;

    private uint state;

    public NoiseSource(int seed)
    {
        state = seed == 0 ? ZeroSeedState : unchecked((uint)seed * 2654435761u) | 1u;

        // The first outputs of a xorshift still echo the seed's bit pattern; let it run in.
        for (int i = 0; i < 8; i++)
        {
            Next();
        }
    }

    /// <summary>A uniform value in [-1, 1).</summary>
    public float NextSigned() => (Next() >> 8) * (2f / (1 << 24)) - 1f;

    /// <summary>A uniform value in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * (Next() >> 8) / (1 << 24));

    private uint Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }
}
