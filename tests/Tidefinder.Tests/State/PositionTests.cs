/*
 * Checks the run's position: its clamping to the world, the world length worked out from tiles,
 * and the advance limited by battery time. Fixed cases compare the value and its events, and a
 * generated test mixes direct writes with increments to show that neither route leaves the range
 * from 0 to MaxValue.
 */
using CsCheck;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.State;

public sealed class PositionTests
{
    private const float Speed = 1.5f;

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(40f, 40f)]
    [InlineData(100f, 100f)]
    [InlineData(250f, 100f)]
    [InlineData(float.NaN, 0f)]
    public void ValueIsClampedToTheWorldAndTheEventCarriesTheClampedValue(float written, float stored)
    {
        var position = new Position("Position", Speed) { MaxValue = 100f };
        var trace = new EventTrace();
        position.OnValueChanged += trace.Record<float>("value");

        position.Value = written;

        Assert.Equal(stored, position.Value);
        Assert.Equal([$"value:{stored}"], trace.Entries);
    }

    [Fact]
    public void TheWorldLengthComesFromItsTilesSilentlyAndNeverPullsTheValueBack()
    {
        var position = new Position("Position", Speed) { MaxValue = 1000f, Value = 900f };
        var trace = new EventTrace();
        position.OnValueChanged += trace.Record<float>("value");

        // 64 tiles give 64 * 11.99 + 1.5 = 768.86, which is below the current 900. The value stays
        // where it is and no event is raised, because the clamp applies when the value is written,
        // not when the length changes.
        position.SetTotalTiles(64f);

        Assert.Equal((64f * 11.99f) + 1.5f, position.MaxValue);
        Assert.Equal(900f, position.Value);
        Assert.Empty(trace.Entries);
        position.Reset();
        Assert.Equal(["value:0"], trace.Entries);
    }

    /// <summary>
    /// The battery's reach is speed times battery seconds. From 14, one second would give 15.5, but
    /// 10 battery seconds reach only 15, so the value stops at 15 and the result is false. From 10
    /// in a world of 11, the value stops at 11, yet the result is true because the battery reaches
    /// 150.
    /// </summary>
    public static TheoryData<float, float, float, float, float, bool> Increments => new()
    {
        // start, time, battery seconds, world length => value, still short of the battery's reach
        { 0f, 2f, 10f, 1000f, 3f, true },
        { 12f, 0f, 10f, 1000f, 12f, true },
        { 12f, 0f, 8f, 1000f, 12f, false },
        { 0f, 0f, 0f, 1000f, 0f, false },
        { 14f, 1f, 10f, 1000f, 15f, false },
        { 10f, 1f, 100f, 11f, 11f, true },
        { 5f, -10f, 10f, 1000f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Increments))]
    public void IncrementAdvancesBySpeedTimesTimeWithinTheBatteryAndTheWorld(
        float start, float time, float batterySeconds, float worldLength, float expectedValue, bool expectedResult)
    {
        // MaxValue comes first because initialisers run in order and Value is clamped against it
        // when written.
        var position = new Position("Position", Speed) { MaxValue = worldLength, Value = start };
        var trace = new EventTrace();
        position.OnValueChanged += trace.Record<float>("value");

        bool result = position.Increment(time, batterySeconds);

        Assert.Equal(expectedResult, result);
        Assert.Equal(expectedValue, position.Value, 1e-4f);
        // One event per call, even when the time is 0 and the value does not move.
        Assert.Single(trace.Entries);
    }

    [Fact]
    public void WhateverIsWrittenOrAdvancedTheValueStaysWithinTheWorld()
    {
        Gen<float> any = Gen.OneOf(Gen.Float[-1e4f, 1e4f], Gen.Float.Special);
        Gen.Select(Gen.Float[0f, 1e4f], Gen.Select(Gen.Bool, any, any).Array[1, 30]).Sample((worldLength, steps) =>
        {
            var position = new Position("Position", Speed) { MaxValue = worldLength };
            foreach (var (write, a, b) in steps)
            {
                if (write)
                {
                    position.Value = a;
                }
                else
                {
                    position.Increment(a, b);
                }

                // Holds after every step, NaN and infinite inputs included, and also when the
                // generated world length is 0.
                Assert.InRange(position.Value, 0f, worldLength);
            }
        });
    }
}
