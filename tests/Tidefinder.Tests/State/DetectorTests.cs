/*
 * Checks the detector's cycle from Available through Detecting to Finished and back by Reset,
 * along with the limits on its progress. The fixed cases record state events in an EventTrace and
 * often read the progress inside the handler, which pins down whether progress changes before or
 * after the event. A generated test then feeds in arbitrary times and rates to check that the
 * range and the single finish hold outside the chosen examples.
 */
using System.Globalization;
using CsCheck;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.State;

public sealed class DetectorTests
{
    [Fact]
    public void ADetectionRunsFromStartToFinishAnnouncingEachChangeOnce()
    {
        var detector = new Detector("Detector");
        var trace = new EventTrace();
        detector.OnStateChanged += trace.Record<Detector.State>("state", state => $"{state} {Progress(detector)}");

        Assert.True(detector.Start());
        // Each call adds time times rate, 0.25 * 2 = 0.5, so the second reaches 1 and finishes.
        // The third comes after the finish and must neither raise an event nor move the progress.
        detector.AddProgress(0.25f, 2f);
        detector.AddProgress(0.25f, 2f);
        detector.AddProgress(0.25f, 2f);

        Assert.Equal(["state:Detecting 0", "state:Finished 1"], trace.Entries);
        Assert.Equal(1f, detector.Progress);
    }

    /// <summary>
    /// Only Available lets Start succeed; a finished detector has to be Reset first.
    /// </summary>
    [Theory]
    [InlineData(Detector.State.Detecting, 0.4f)]
    [InlineData(Detector.State.Finished, 1f)]
    public void StartIsRefusedWhileBusyOrJustFinishedAndChangesNothing(Detector.State busy, float progress)
    {
        var detector = new Detector("Detector") { CurrentState = busy, Progress = progress };
        var trace = new EventTrace();
        detector.OnStateChanged += trace.Record<Detector.State>("state");

        Assert.False(detector.Start());

        Assert.Equal((busy, progress), (detector.CurrentState, detector.Progress));
        Assert.Empty(trace.Entries);
    }

    [Fact]
    public void ResetAnnouncesTheFreeDetectorWhileTheOldProgressStillReadsThenClearsIt()
    {
        var detector = new Detector("Detector");
        detector.Start();
        detector.AddProgress(0.3f, 1f);
        var trace = new EventTrace();
        detector.OnStateChanged += trace.Record<Detector.State>("state", state => $"{state} {Progress(detector)}");

        // The first Reset raises Available while progress still reads 0.3 and clears it
        // afterwards, so handlers can see how far the detection got. The second finds the state
        // already Available and raises nothing.
        detector.Reset();
        detector.Reset();

        Assert.Equal(["state:Available 0.3"], trace.Entries);
        Assert.Equal(0f, detector.Progress);
        Assert.True(detector.Start());
    }

    [Fact]
    public void WritingTheCurrentStateRaisesNothingAndACollisionIsOnlyAnEvent()
    {
        var detector = new Detector("Detector") { Progress = 0.5f };
        var trace = new EventTrace();
        detector.OnStateChanged += trace.Record<Detector.State>("state");
        detector.OnCollision += trace.Record("hit");

        // The state is already Available, so this write is silent, and it leaves the progress of
        // 0.5 alone. Collide raises its event on every call and touches neither value.
        detector.CurrentState = Detector.State.Available;
        detector.Collide();
        detector.Collide();

        Assert.Equal(["hit", "hit"], trace.Entries);
        Assert.Equal((Detector.State.Available, 0.5f), (detector.CurrentState, detector.Progress));
    }

    /// <summary>
    /// NaN is stored as 0, which a plain min and max clamp would not ensure, since NaN fails every
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void ProgressIsKeptWithinZeroAndOne(float written, float stored)
    {
        var detector = new Detector("Detector") { Progress = written };

        Assert.Equal(stored, detector.Progress);
    }

    [Fact]
    public void WhateverTimeAndRateAreAddedProgressStaysInRangeAndFinishesExactlyAtOne()
    {
        // Mixes ordinary steps, negative ones included, with special floats such as NaN and the
        // infinities, whose products can be NaN too.
        Gen<float> step = Gen.OneOf(Gen.Float[-2f, 2f], Gen.Float.Special);
        Gen.Select(step, step).Array[1, 30].Sample(steps =>
        {
            var detector = new Detector("Detector");
            detector.Start();
            int finishes = 0;
            detector.OnStateChanged += state => finishes += state == Detector.State.Finished ? 1 : 0;
            bool reachedOne = false;

            foreach (var (time, rate) in steps)
            {
                detector.AddProgress(time, rate);
                reachedOne |= detector.Progress >= 1f;
                Assert.InRange(detector.Progress, 0f, 1f);
            }

            // Once progress has touched 1, later steps may not undo the finish or announce it
            // again, even when their product is negative.
            Assert.Equal(reachedOne ? 1 : 0, finishes);
            Assert.Equal(reachedOne ? Detector.State.Finished : Detector.State.Detecting, detector.CurrentState);
        });
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in the expected strings, such as 0.3, the same
    /// on any machine.
    /// </summary>
    private static string Progress(Detector detector) => detector.Progress.ToString(CultureInfo.InvariantCulture);
}
