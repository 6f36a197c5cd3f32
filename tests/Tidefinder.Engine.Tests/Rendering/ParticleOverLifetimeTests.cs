/*
 * Checks how a particle's colour and size change with age, from the key lists given to
 * ParticleLife down to the item drawn. One test runs a whole emitter and reads the drawn quad,
 * while the others evaluate or build the curves directly. Key times are fractions of the lifetime
 * from 0 to 1, and values between two keys are blended linearly. Size keys multiply the start size
 * instead of replacing it.
 */
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Rendering;

public sealed class ParticleOverLifetimeTests
{
    // A 1/64 s frame is exact in binary, so a particle's age lands on the fractions below with no drift.
    private const float Frame = 1f / 64f;

    private const float Tolerance = 1e-5f;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 0.5f);
    private static readonly Color Blue = new(0f, 0f, 1f, 0f);

    /// <summary>
    /// With 64 frames to a life, 16 frames is 0.25, halfway from red to green, and the size is 2 ×
    /// 2 = 4. At 61 frames the age is 0.953125, which is 0.90625 of the way from green to blue. The
    /// size there is 2 × (3 - 2.5 × 0.90625) = 1.46875.
    /// </summary>
    public static TheoryData<int, Color, float> Ages => new()
    {
        { 0, Red, 2f },
        { 16, new Color(0.5f, 0.5f, 0f, 0.75f), 4f },
        { 32, Green, 6f },
        { 48, new Color(0f, 0.5f, 0.5f, 0.25f), 3.5f },
        { 61, new Color(0f, 0.09375f, 0.90625f, 0.046875f), 1.46875f },
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void ColourAndSizeFollowTheirKeysOverTheLife(int framesOld, Color color, float size)
    {
        var rig = new ParticleRig(
            ParticleRig.Still with
            {
                Looping = false,
                Bursts = [new ParticleBurst(0f, 1)],
                Lifetime = ParticleRange.Constant(1f),
                StartSize = ParticleRange.Constant(2f),
                ColorOverLifetime = ParticleLife.Colour([new(0f, Red), new(0.5f, Green), new(1f, Blue)]),
                SizeOverLifetime = ParticleLife.Size([new(0f, 1f), new(0.5f, 3f), new(1f, 0.5f)]),
            },
            Frame);
        // The particle is born in this step at age zero, so the next call sets its age exactly;
        // zero further frames reads the first key.
        rig.Step();

        rig.Step(framesOld);

        RenderItem item = Assert.Single(rig.Drawn);
        AssertNear(color, item.Color);
        Assert.Equal(size, item.Size.X, Tolerance);
        Assert.Equal(size, item.Size.Y, Tolerance);
    }

    /// <summary>
    /// Between keys the value is linear: 0.35 is halfway from 2 to 5, giving 3.5, and 0.65 is
    /// halfway from 8 to 4, giving 6.
    /// </summary>
    public static TheoryData<float, float> Samples => new()
    {
        // Held flat before the first key and after the last; NaN reads as the start.
        { 0f, 2f },
        { 0.2f, 2f },
        { 0.9f, 4f },
        { 1f, 4f },
        { float.NaN, 2f },
        { 0.35f, 3.5f },

        // Two keys at 0.5 make a jump: the ramp arrives at the first, and just past it the second takes over.
        { 0.5f, 5f },
        { 0.50001f, 8f },
        { 0.65f, 6f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void CurvesAndGradientsHoldTheirEndsAndJumpAtRepeatedKeys(float t, float expected)
    {
        Curve<float> curve = ParticleLife.Size([new(0.2f, 2f), new(0.5f, 5f), new(0.5f, 8f), new(0.8f, 4f)]);
        // The gradient repeats the curve's keys as greys, so one expected number serves both.
        Curve<Color> gradient = ParticleLife.Colour([new(0.2f, Grey(2f)), new(0.5f, Grey(5f)), new(0.5f, Grey(8f)), new(0.8f, Grey(4f))]);

        Assert.Equal(expected, curve.Evaluate(t), 1e-3f);
        AssertNear(Grey(expected), gradient.Evaluate(t), 1e-3f);
    }

    /// <summary>
    /// In turn: no keys, descending times, a time below 0, one above 1, NaN, and nine keys in valid
    /// order that are refused for their number alone.
    /// </summary>
    public static TheoryData<float[]> BadKeyTimes => new()
    {
        Array.Empty<float>(),
        new[] { 0.5f, 0.2f },
        new[] { -0.1f, 1f },
        new[] { 0f, 1.5f },
        new[] { 0f, float.NaN },
        new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(BadKeyTimes))]
    public void KeysOutOfOrderOutOfRangeOrTooManyAreRefused(float[] times)
    {
        Assert.Throws<ArgumentException>(() => ParticleLife.Size(Array.ConvertAll(times, t => new CurveKey<float>(t, 1f))));
        Assert.Throws<ArgumentException>(() => ParticleLife.Colour(Array.ConvertAll(times, t => new CurveKey<Color>(t, Color.White))));
    }

    /// <summary>
    /// Divides by ten so that key values up to 8 stay within a channel's 0 to 1 range.
    /// </summary>
    private static Color Grey(float v) => new(v / 10f, v / 10f, v / 10f, 1f);

    /// <summary>
    /// Compares channel by channel; a NaN channel fails, because comparisons with NaN are false.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance = Tolerance) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance &&
            MathF.Abs(expected.B - actual.B) < tolerance && MathF.Abs(expected.A - actual.A) < tolerance,
            $"expected {expected}, got {actual}");
}
