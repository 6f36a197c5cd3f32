/*
 * Pins the analytics events of a run: when they are sent, what they count and how ratios are
 * rounded. The tests drive the run of a RunStatisticsRig and compare an event's parameters as
 * typed texts in order. A run is counted when it ends, before its game over is reported, so a
 * start carries the number of runs finished earlier. The rounding is pinned separately, by a table
 * over Percent.Of.
 */
using Tidefinder.Catalogue;
using Tidefinder.Platform;
using Tidefinder.Run;
using Tidefinder.State;

namespace Tidefinder.Tests.Run;

public sealed class RunStatisticsTests
{
    // RunRig's world: 10 tiles, so 10 × 11.99 + 1.5 units long; it moves 2 units a second.
    private const float OneSecond = 1f;

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Ending
    {
        BagOfTenFilled,
        EndItem,
        DetectorBroken,
    }

    // Expectations worked out in 32-bit floats: the doubles of these products round the other way
    // for 0.015, 0.025 and 0.165, which is what the table pins.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.005f, 0)]
    [InlineData(0.015f, 2)]
    [InlineData(0.025f, 2)]
    [InlineData(0.035f, 4)]
    [InlineData(0.125f, 12)]
    [InlineData(0.135f, 14)]
    [InlineData(0.165f, 16)]
    [InlineData(1f, 100)]
    [InlineData(-0.125f, -12)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    public void PercentageRoundsTheFloatProductHalvesToEven(float val, int expected) =>
        Assert.Equal(expected, Percent.Of(val));

    [Fact]
    public void TheFirstRunReports0RunsAtItsStartAnd1AtItsBatteryEndWithEveryParameterTypedInOrder()
    {
        // Level 1 picks the second step of the default 10 20 ladder, a 20-second battery, and is
        // the one upgrade counted in both events.
        var rig = new RunStatisticsRig(new RunData { BatteryLevel = 1 });
        RunRig run = rig.Run;
        rig.Wallet.Balance = 250;
        run.Start();
        Assert.Empty(rig.Analytics.Events);

        run.Controller.Play();

        Assert.Equal(AnalyticsService.EventKind.GameStart, rig.Last.Kind);
        Assert.Null(rig.Last.Name);
        Assert.Equal(
            ["number_of_runs=int:0", "number_of_upgrades=int:1", "detector_skin=text:" + RunStatisticsRig.WornTitle, "balance=int:250"],
            RunStatisticsRig.Describe(rig.Last));

        // Three lives, one lost; two of five places filled; then the 20-second battery runs out at 40 units.
        run.Lives.Decrement();
        run.Collection.AddItem(run.Treasure("coin"), default);
        run.Collection.AddItem(run.Treasure("ring"), default);
        // One second more than the battery lasts. The distance ends at 40 of 121.4 units, which is
        // 32.9 percent and rounds to 33.
        run.Harness.StepSeconds(21f);

        Assert.Equal(Game.State.GameOver, run.Game.CurrentState);
        Assert.Equal(2, rig.Analytics.Events.Count);
        Assert.Equal(AnalyticsService.EventKind.GameOver, rig.Last.Kind);
        Assert.Equal(RunStatistics.EventName, rig.Last.Name);
        // The hits are the armour's 3 lives less the 2 left, sent as a float although they are a
        // whole number.
        Assert.Equal(
            [
                "number_of_runs=int:1",
                "number_of_upgrades=int:1",
                "cause_of_death=text:BatteryEmpty",
                "percent_complete=int:33",
                "percent_battery_used=int:100",
                "percent_bag_full=int:40",
                "detector_hits=float:1",
            ],
            RunStatisticsRig.Describe(rig.Last));

        // Back on the menu the count stays; the next start reports the run just finished.
        run.Game.CurrentState = Game.State.None;
        run.Controller.Play();
        Assert.Equal("number_of_runs=int:1", RunStatisticsRig.Describe(rig.Last)[0]);
    }

    [Theory]
    [InlineData(Ending.BagOfTenFilled, "BagFull", 100, 2f)]
    [InlineData(Ending.EndItem, "None", 10, 2f)]
    [InlineData(Ending.DetectorBroken, "DetectorBroken", 0, 5f)]
    public void TheGameOverEventReadsTheEndingRunAsItWasLeft(Ending ending, string cause, int bagFull, float hits)
    {
        // One second of a 10-second battery is 10 percent, and 2 of 121.4 units are 1.65 percent,
        // rounded to 2. These stay the same in the three cases; only the cause, the bag and the
        // hits differ.
        var rig = new RunStatisticsRig(new RunData { Armor = "5", BagSize = "10" });
        RunRig run = rig.Run;
        run.StartPlaying();
        run.Harness.StepSeconds(OneSecond);

        // Two of five armour lives lost on the way, in every case.
        run.Lives.Decrement();
        run.Lives.Decrement();
        switch (ending)
        {
            case Ending.BagOfTenFilled:
                for (int i = 0; i < 10; i++)
                {
                    run.Collection.AddItem(run.Treasure("coin"), default);
                }

                break;
            case Ending.EndItem:
                run.Collection.AddItem(run.Treasure(Treasures.EndItemName), default);
                break;
            case Ending.DetectorBroken:
                // Three of five lives are left here, so the third loss brings them to 0 and ends
                // the run with 5 hits.
                run.Lives.Decrement();
                run.Lives.Decrement();
                run.Lives.Decrement();
                break;
        }

        // Single also fails if one ending is reported twice.
        AnalyticsService.Event over = Assert.Single(rig.Analytics.OfKind(AnalyticsService.EventKind.GameOver));
        Assert.Equal(
            [
                "number_of_runs=int:1",
                "number_of_upgrades=int:0",
                "cause_of_death=text:" + cause,
                "percent_complete=int:2",
                "percent_battery_used=int:10",
                "percent_bag_full=int:" + bagFull.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "detector_hits=float:" + hits.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            ],
            RunStatisticsRig.Describe(over));
    }

    [Fact]
    public void AnAbortedRunSendsNoGameOverAndIsNotCountedByTheNextStart()
    {
        var rig = new RunStatisticsRig();
        RunRig run = rig.Run;
        run.StartPlaying();
        run.Harness.StepSeconds(OneSecond);

        // Going from Paused to None leaves the run without a GameOver. The count goes up only with
        // a game over, so the second start still says 0.
        run.Game.CurrentState = Game.State.Paused;
        run.Game.CurrentState = Game.State.None;
        run.Controller.Play();

        Assert.Empty(rig.Analytics.OfKind(AnalyticsService.EventKind.GameOver));
        IReadOnlyList<AnalyticsService.Event> starts = rig.Analytics.OfKind(AnalyticsService.EventKind.GameStart);
        Assert.Equal(2, starts.Count);
        Assert.Equal("number_of_runs=int:0", RunStatisticsRig.Describe(starts[1])[0]);
    }

    [Fact]
    public void RatiosOverAZeroWorldBatteryOrBagReport0()
    {
        // This run is never started, because starting would size the world from its tiles and set
        // the distance back to 0.
        var rig = new RunStatisticsRig(new RunData { Battery = "0", BagSize = "0" });
        RunRig run = rig.Run;
        // The maximum goes first, since a distance is clamped to the maximum in force when it is
        // written.
        run.Position.MaxValue = 50f;
        run.Position.Value = 5f;

        // A length written after the distance does not re-clamp it: 5 units over a world of none.
        run.Position.MaxValue = 0f;
        run.Collection.AddItem(run.Treasure("coin"), default);

        // Called directly, as the controller has not started. A distance of 5 over a length of 0,
        // or 1 item over 0 places, would be infinity in plain float division; the event must say
        // 0.
        rig.Statistics.GameOver(Game.Death.BatteryEmpty);

        List<string> lines = RunStatisticsRig.Describe(rig.Last);
        // Indexes 3 to 5 are the three percentages, after the runs, the upgrades and the cause;
        // the end of the range is exclusive.
        Assert.Equal(["percent_complete=int:0", "percent_battery_used=int:0", "percent_bag_full=int:0"], lines[3..6]);
    }
}
