/*
 * Pins down how EasyKeyframeCalculator plays a chain of eased segments from a start value. The
 * calculator keeps its place between calls: ValueAtTime may move it on to the next segment, and
 * Finished reports on the latest call, so the tests ask for times in growing order and read
 * Finished straight after. Hand-worked tables cover one segment and the three-segment chain that
 * PopUp builds. A CsCheck property then tries random chains, with MinTarget and MaxTarget
 * supplying the bounds.
 */
using CsCheck;
using Tidefinder.Animation;

namespace Tidefinder.Tests.Animation;

public sealed class EasyKeyframeCalculatorTests
{
    private const float Tolerance = 1e-6f;

    /// <summary>
    /// With p = time / duration, EaseIn is p³ (0.5³ = 0.125) and EaseOut is 1 - (1 - p)³ = 0.875.
    /// EaseInOut is 4p³ in the first half (4 × 0.25³ = 0.0625) and mirrors that in the second
    /// (0.9375). The result scales the distance from start to target: 2 to -2 at p = 0.5 with
    /// EaseIn gives 2 - 4 × 0.125 = 1.5. Rows with a negative time expect the start value.
    /// </summary>
    public static TheoryData<float, EasingMode, float, float, float, float> SingleSegments => new()
    {
        // start, mode, to, duration, time => value
        { 0f, EasingMode.Linear, 1f, 0.5f, 0.25f, 0.5f },
        { 0f, EasingMode.EaseIn, 1f, 1f, 0.5f, 0.125f },
        { 0f, EasingMode.EaseOut, 1f, 1f, 0.5f, 0.875f },
        { 0f, EasingMode.EaseInOut, 1f, 1f, 0.25f, 0.0625f },
        { 0f, EasingMode.EaseInOut, 1f, 1f, 0.5f, 0.5f },
        { 0f, EasingMode.EaseInOut, 1f, 1f, 0.75f, 0.9375f },
        { 1f, EasingMode.Linear, 0f, 0.5f, 0.25f, 0.5f },
        { 2f, EasingMode.EaseIn, -2f, 2f, 1f, 1.5f },
        { 2f, EasingMode.EaseOut, -2f, 2f, 1f, -1.5f },
        { 0f, EasingMode.Linear, 1f, 0.5f, -1f, 0f },
        { 1f, EasingMode.Linear, 0f, 0.5f, -1f, 1f },
        { 0.5f, EasingMode.EaseInOut, 0.5f, 1f, 0.3f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(SingleSegments))]
    public void ASingleSegmentFollowsItsCubicCurveWithinItsRange(
        float start, EasingMode mode, float to, float duration, float time, float expected)
    {
        var calculator = new EasyKeyframeCalculator(start);
        calculator.AddKeyframe(mode, to, duration);

        Assert.Equal(expected, calculator.ValueAtTime(time), Tolerance);
        // Each row's time lies before its segment's end, so a finished calculator here would mean
        // it ended early.
        Assert.False(calculator.Finished);
    }

    [Theory]
    [InlineData(EasingMode.Linear)]
    [InlineData(EasingMode.EaseIn)]
    [InlineData(EasingMode.EaseOut)]
    [InlineData(EasingMode.EaseInOut)]
    public void ReachingTheEndOfTheLastSegmentGivesItsTargetAndFinishes(EasingMode mode)
    {
        var calculator = new EasyKeyframeCalculator(1f);
        calculator.AddKeyframe(mode, 0f, 0.5f);

        // Compared without a tolerance: at the end the target itself must come back, not an eased
        // value that rounds close to it.
        Assert.Equal(0f, calculator.ValueAtTime(0.5f));
        Assert.True(calculator.Finished);
        Assert.Equal(0f, calculator.ValueAtTime(0.6f));
        Assert.True(calculator.Finished);
    }

    /// <summary>
    /// Segments end at 0.2, 0.45 and 0.55 s. Halfway through the first, EaseOut gives 1 + 0.8 ×
    /// 0.875 = 1.7; halfway through the second, the midpoint of 1.8 and 0.9 is 1.35; halfway
    /// through the third, EaseIn gives 0.9 + 0.1 × 0.125 = 0.9125.
    /// </summary>
    public static TheoryData<float, float> ChainValues => new()
    {
        // An overshoot and settle: 1 → 1.8 → 0.9 → 1, as the game's pop-ups do.
        { 0f, 1f },
        { 0.1f, 1.7f },
        { 0.2f, 1.8f },
        { 0.325f, 1.35f },
        { 0.45f, 0.9f },
        { 0.5f, 0.9125f },
        { 0.55f, 1f },
    };

    [Theory]
    [MemberData(nameof(ChainValues))]
    public void AChainPlaysEachSegmentFromWhereTheLastOneEnded(float time, float expected)
    {
        var calculator = PopUp();
        // Holds the same literals as ChainValues, so the last time evaluated is exactly the row's
        // own. A row added there needs its time here too, or the value checked would belong to an
        // earlier time.
        var times = new[] { 0f, 0.1f, 0.2f, 0.325f, 0.45f, 0.5f, 0.55f };

        // Walk the chain in order up to the time under test, as a frame loop would.
        float value = float.NaN;
        foreach (float t in times)
        {
            if (t > time)
            {
                break;
            }

            value = calculator.ValueAtTime(t);
        }

        Assert.Equal(expected, value, 1e-5f);
        // The inner ends at 0.2 and 0.45 s must not count as finishing; only the last one does.
        Assert.Equal(time >= 0.55f, calculator.Finished);
    }

    [Fact]
    public void ALateCallerCatchesUpOneSegmentPerCall()
    {
        // The call at 0.1 s leaves the calculator in the first segment. Each call at 10 s then
        // moves on by one segment at most and clamps to that segment's target: 0.9, then 1. The
        // second call only enters the last segment, so it takes a third to set Finished.
        var calculator = PopUp();
        calculator.ValueAtTime(0.1f);

        var calls = new List<(float Value, bool Finished)>();
        for (int i = 0; i < 3; i++)
        {
            float value = calculator.ValueAtTime(10f);
            calls.Add((value, calculator.Finished));
        }

        Assert.Equal([(0.9f, false), (1f, false), (1f, true)], calls);
    }

    [Fact]
    public void FinishedIsOnlySetByACallAtOrPastTheCurrentEndHoweverLateTheOneBefore()
    {
        var calculator = PopUp();

        // 0.3 s is past the first end (0.2) and 0.46 s past the second (0.45), so these calls
        // enter the next segment without finishing. Only 0.55 s reaches the end of the segment
        // already being played.
        calculator.ValueAtTime(0.3f);
        Assert.False(calculator.Finished);
        calculator.ValueAtTime(0.44f);
        Assert.False(calculator.Finished);
        calculator.ValueAtTime(0.46f);
        Assert.False(calculator.Finished);
        calculator.ValueAtTime(0.55f);
        Assert.True(calculator.Finished);
    }

    [Fact]
    public void KeyframesAddedAfterFinishingArePlayedOn()
    {
        var calculator = new EasyKeyframeCalculator(0f);
        calculator.AddKeyframe(EasingMode.Linear, 1f, 1f);
        calculator.ValueAtTime(1f);
        Assert.True(calculator.Finished);

        calculator.AddKeyframe(EasingMode.Linear, 3f, 1f);

        // The added segment starts where the first ended, at 1 s and value 1, so 1.5 s is halfway
        // from 1 to 3. Adding it must not restart the clock, and Finished has to go back to false.
        Assert.Equal(2f, calculator.ValueAtTime(1.5f));
        Assert.False(calculator.Finished);
        Assert.Equal(3f, calculator.ValueAtTime(2f));
        Assert.True(calculator.Finished);
    }

    [Fact]
    public void AddKeyframesKeepsTheObjectsGivenAndNumbersThemInItsOwnList()
    {
        var reused = new EasyKeyframe(EasingMode.Linear, 4f, 1f);
        var other = new EasyKeyframeCalculator(0f);
        other.AddKeyframe(EasingMode.Linear, 1f, 1f);
        other.AddKeyframes(reused);
        Assert.Equal(1, reused.Index);

        var first = new EasyKeyframe(EasingMode.EaseIn, 2f, 1f);
        var calculator = new EasyKeyframeCalculator(0f);
        calculator.AddKeyframes(first, reused);

        Assert.Equal((0, 1), (first.Index, reused.Index));
        Assert.Equal(2f, calculator.ValueAtTime(1f));
        // Halfway from 2 to 4 is 3. Had the reused keyframe kept its start from the other
        // calculator, where it follows a target of 1, this would be 2.5.
        Assert.Equal(3f, calculator.ValueAtTime(1.5f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AKeyframeMustLastAFiniteTimeAboveZero(float duration)
    {
        // Both ways of making a keyframe must refuse the duration. NaN needs its own row because
        // every ordered comparison with it is false, so a plain "not above zero" test would let it
        // through.
        var calculator = new EasyKeyframeCalculator(0f);

        Assert.Throws<ArgumentOutOfRangeException>(() => calculator.AddKeyframe(EasingMode.Linear, 1f, duration));
        Assert.Throws<ArgumentOutOfRangeException>(() => new EasyKeyframe(EasingMode.EaseOut, 1f, duration));
    }

    [Fact]
    public void EvaluatingBeforeAnyKeyframeIsRefused()
    {
        var calculator = new EasyKeyframeCalculator(0f);

        Assert.Throws<InvalidOperationException>(() => calculator.ValueAtTime(0f));
    }

    [Fact]
    public void AnyChainEvaluatedAtGrowingTimesStaysWithinTheCurrentSegmentAndEndsOnTheLastTarget()
    {
        Gen<(EasingMode Mode, float To, float Duration)> keyframe =
            Gen.Select(Gen.Enum<EasingMode>(), Gen.Float[-10f, 10f], Gen.Float[0.01f, 2f]);
        // Steps are never negative, so time never runs backwards, though a zero step repeats it.
        // Durations stay at 0.01 or more because shorter ones could reach the refused range.
        Gen.Select(Gen.Float[-10f, 10f], keyframe.Array[1, 6], Gen.Float[0f, 0.5f].Array[1, 60])
            .Sample((start, keyframes, steps) =>
            {
                var calculator = new EasyKeyframeCalculator(start);
                foreach (var (mode, to, duration) in keyframes)
                {
                    calculator.AddKeyframe(mode, to, duration);
                }

                float time = 0f;
                foreach (float step in steps)
                {
                    time += step;
                    float value = calculator.ValueAtTime(time);
                    // The bounds span the start and all targets of the chain. No tolerance is
                    // given, so rounding in the easing must not overshoot either.
                    Assert.InRange(value, Math.Min(start, MinTarget(keyframes)), Math.Max(start, MaxTarget(keyframes)));
                }

                // However the steps fell, one call per segment past the end catches up and finishes.
                float last = float.NaN;
                // From the first segment, n calls are enough: n - 1 to enter the last one and one
                // to finish. The extra call shows that a finished chain keeps its target. The
                // 1,000 s added exceeds the longest chain, six segments of 2 s.
                for (int i = 0; i <= keyframes.Length; i++)
                {
                    last = calculator.ValueAtTime(time + 1_000f);
                }

                Assert.True(calculator.Finished);
                Assert.Equal(keyframes[^1].To, last);
            });
    }

    private static float MinTarget((EasingMode Mode, float To, float Duration)[] keyframes)
    {
        // Any target replaces this starting value. An empty array would return it unchanged, but
        // the generator makes at least one keyframe.
        float min = float.MaxValue;
        foreach (var keyframe in keyframes)
        {
            min = Math.Min(min, keyframe.To);
        }

        return min;
    }

    private static float MaxTarget((EasingMode Mode, float To, float Duration)[] keyframes)
    {
        // float.MinValue is the most negative float, not the smallest positive one, so negative
        // targets still replace it.
        float max = float.MinValue;
        foreach (var keyframe in keyframes)
        {
            max = Math.Max(max, keyframe.To);
        }

        return max;
    }

    private static EasyKeyframeCalculator PopUp()
    {
        // ChainValues and the catch-up tests are worked out from these targets and durations, so a
        // change here means recalculating them. Each caller gets a new calculator, since
        // evaluating one moves it on.
        var calculator = new EasyKeyframeCalculator(1f);
        calculator.AddKeyframe(EasingMode.EaseOut, 1.8f, 0.2f);
        calculator.AddKeyframe(EasingMode.EaseInOut, 0.9f, 0.25f);
        calculator.AddKeyframe(EasingMode.EaseIn, 1f, 0.1f);
        return calculator;
    }
}
