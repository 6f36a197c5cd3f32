/*
 * Pins down how a Region turns uniform random numbers into normally distributed ones. Scripted
 * uniforms check single draws against values worked out by hand, and a first uniform of zero
 * covers the edge where the logarithm is not finite. A seeded run then checks mean and spread over
 * many draws.
 */
using Tidefinder.Engine;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class RegionTests
{
    // u1 values whose -2 ln u1 is a perfect square: radius 1 and radius 2.
    private const float RadiusOne = 0.60653066f;
    private const float RadiusTwo = 0.13533528f;

    /// <summary>
    /// The expected value is mean + sqrt(-2 ln u1) * sin(2π u2): radius 2 at u2 = 1/12 is 2 * sin
    /// 30° = 1, so mean 10 gives 11.
    /// </summary>
    [Theory]
    [InlineData(RadiusOne, 0.25f, 0f, 1f)]
    [InlineData(RadiusOne, 0.75f, 5f, 4f)]
    [InlineData(RadiusTwo, 0.25f, 0f, 2f)]
    [InlineData(RadiusTwo, 0.0833333333f, 10f, 11f)]
    [InlineData(0.25f, RadiusTwo, 0f, 1.2509f)]
    [InlineData(RadiusTwo, 0f, -1f, -1f)]
    [InlineData(RadiusTwo, 1f, -1f, -1f)]
    [InlineData(1f, 0.3f, 3f, 3f)]
    public void ANormalDrawTurnsTheFirstUniformIntoTheRadiusAndTheSecondIntoTheAngle(float u1, float u2, float mean, float expected)
    {
        var random = new ScriptedRandom([u1, u2]);

        float value = MakeRegion(random).GetRandomNormal(mean);

        Assert.Equal(expected, value, 1e-3f);
        Assert.Equal(["f[0,1]", "f[0,1]"], random.Requests);
    }

    [Fact]
    public void AFirstUniformOfZeroGivesAFarButFiniteDraw()
    {
        float value = MakeRegion(new ScriptedRandom([0f, 0.25f])).GetRandomNormal(0f);

        Assert.True(float.IsFinite(value) && value > 10f, $"got {value}");
    }

    [Fact]
    public void ManyDrawsCentreOnTheMeanWithTheStandardDeviationAsSpread()
    {
        Region region = MakeRegion(new SeededRandom(3));
        const int Draws = 20_000;
        double sum = 0;
        double squares = 0;

        for (int i = 0; i < Draws; i++)
        {
            double value = region.GetRandomNormal(2f);
            sum += value;
            squares += value * value;
        }

        double mean = sum / Draws;
        // The spread is the root of the mean square less the squared mean; over 20,000 draws the
        // mean's standard error is about 0.007, well inside the 0.05 allowed.
        double spread = Math.Sqrt((squares / Draws) - (mean * mean));
        Assert.Equal(2.0, mean, 0.05);
        Assert.Equal(Region.StandardDeviation, spread, 0.05);
    }

    private static Region MakeRegion(IRandom random) =>
        new("beach", random, [], [new Zone("shore", random, forcedOrder: false, 4, [], null)]);
}
