/*
 * Pins down the ranges that SeededRandom's two Range overloads promise. Floats may land on either
 * end, while integers leave out the top and fall back to the minimum when the range is empty. The
 * tests build their generators from fixed seeds, so no state passes between them and a failure
 * repeats.
 */
namespace Tidefinder.Engine.Tests;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(-0.001f, 0.001f)]
    public void FloatsStayInsideTheClosedRange(float min, float max)
    {
        var random = new SeededRandom(11);
        for (int i = 0; i < 10_000; i++)
        {
            float value = random.Range(min, max);
            Assert.InRange(value, min, max);
        }
    }

    [Fact]
    public void BothEndsOfAFloatRangeComeUp()
    {
        // Each end has a chance of one in 2^24 per draw; a fixed seed makes the search repeatable.
        var random = new SeededRandom(5);
        bool sawMin = false;
        bool sawMax = false;
        // At 2^24 values, 200 million draws give about twelve expected hits per end. The loop
        // stops once both are seen.
        for (int i = 0; i < 200_000_000 && !(sawMin && sawMax); i++)
        {
            float value = random.Range(-1f, 1f);
            sawMin |= value == -1f;
            sawMax |= value == 1f;
        }

        Assert.True(sawMin && sawMax, $"min seen: {sawMin}, max seen: {sawMax}");
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    public void IntegersCoverTheRangeWithTheTopExcluded(int min, int max)
    {
        var random = new SeededRandom(2);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1_000; i++)
        {
            seen.Add(random.Range(min, max));
        }

        // Enumerable.Range takes a count, hence max - min: (-2, 2) expects -2, -1, 0 and 1.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(-3, -3)]
    [InlineData(9, 2)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max) =>
        Assert.Equal(min, new SeededRandom(0).Range(min, max));

    [Fact]
    public void TheSameSeedReplaysTheSameDraws()
    {
        var first = new SeededRandom(42);
        var second = new SeededRandom(42);
        for (int i = 0; i < 100; i++)
        {
            // Alternating the overloads also checks that mixed float and integer draws stay in
            // step.
            Assert.Equal(first.Range(0f, 10f), second.Range(0f, 10f));
            Assert.Equal(first.Range(0, 1000), second.Range(0, 1000));
        }
    }
}
