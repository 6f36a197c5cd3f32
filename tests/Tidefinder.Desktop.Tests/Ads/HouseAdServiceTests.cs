/*
 * Drives HouseAdService without real waiting: a hand-fired timer makes the ad ready, explicit
 * frame times play it, and a recording canvas catches what it draws. The timer callback runs on a
 * worker thread and only posts to the queue, so readiness and show results reach the test when it
 * drains that queue on its own thread. The usual order is therefore fire, drain, show, update
 * until the showing ends, then drain again for the result. The last theory checks the layout
 * alone, with no service.
 */
using System.Numerics;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using static Tidefinder.Platform.AdService;

namespace Tidefinder.Desktop.Tests.Ads;

public sealed class HouseAdServiceTests
{
    private const string Placement = "rewardedVideo";
    private const float Width = 540f;
    private const float Height = 960f;

    private readonly MainThreadQueue queue = new();
    /// <summary>
    /// Its Timer property asserts that exactly one timer exists, so these tests also require the
    /// service to re-arm its timer instead of creating another.
    /// </summary>
    private readonly ManualTimeProvider clock = new();
    /// <summary>
    /// The thread is kept beside each result so a test can tell a callback run by the drain from
    /// one run on a worker.
    /// </summary>
    private readonly List<(ShowResult Result, int Thread)> results = [];

    /// <summary>Where the player clicked during a frame of a showing.</summary>
    public enum Click
    {
        None,
        OnClose,
        Elsewhere,
    }

    /// <summary>
    /// Frames and clicks are read by the same index, and the last frame must be the one that ends
    /// the showing. A showing lasts 5 seconds, so 2 + 2 + 1.5 finishes on the third frame. In the 4
    /// + 1 row the close click lands on the frame that reaches 5, and the finished countdown wins
    /// over the skip.
    /// </summary>
    public static TheoryData<string, float[], Click[], ShowResult> Showings => new()
    {
        { "watched to the end", [2f, 2f, 1.5f], [Click.None, Click.None, Click.None], ShowResult.Finished },
        { "closed early", [1f, 1f], [Click.None, Click.OnClose], ShowResult.Skipped },
        { "clicks beside the button", [1f, 2f, 2.5f], [Click.Elsewhere, Click.Elsewhere, Click.None], ShowResult.Finished },
        { "closed as the countdown ends", [4f, 1f], [Click.None, Click.OnClose], ShowResult.Finished },
        { "a stalled frame ends it", [60f], [Click.None], ShowResult.Finished },
    };

    [Fact]
    public void NotReadyAtStartUpAndReadyOnlyOnceTheDelayIsDrainedOnTheMainThread()
    {
        using HouseAdService ads = NewReadyless();
        Assert.Equal(HouseAdService.DefaultReadyDelay, clock.Timer.DueTime);
        Assert.False(ads.IsReady(Placement));

        // Fire waits for the worker's callback to return, so the check after it cannot pass merely
        // because the callback is still running.
        clock.Timer.Fire();
        Assert.False(ads.IsReady(Placement)); // the worker's post has not been drained yet

        queue.Drain();
        Assert.True(ads.IsReady(Placement));
        Assert.True(ads.IsReady("anotherPlacement"));
    }

    [Theory]
    [MemberData(nameof(Showings))]
    public void AShowingEndsOnceWithItsResultOnTheMainThread(string showing, float[] frames, Click[] clicks, ShowResult expected)
    {
        using HouseAdService ads = NewReady();
        ads.Show(Placement, Record);
        Assert.True(ads.IsShowing, showing);
        Assert.False(ads.IsReady(Placement));

        for (int i = 0; i < frames.Length; i++)
        {
            // Checked before each frame, so a showing that ends too soon fails at the frame where
            // it happened instead of at the final check.
            Assert.True(ads.IsShowing, $"{showing}: ended before frame {i}");
            ads.Update(frames[i], PointerFor(ads, clicks[i]), clicks[i] != Click.None);
        }

        Assert.False(ads.IsShowing, showing);
        Assert.Empty(results); // never from inside the host's update
        queue.Drain();
        // A close click after the end must not report again; the second drain would deliver any
        // extra result, and Assert.Single below would then fail.
        ads.Update(1f, PointerFor(ads, Click.OnClose), clicked: true);
        queue.Drain();

        (ShowResult result, int thread) = Assert.Single(results);
        Assert.Equal(expected, result);
        Assert.Equal(System.Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void ShowingUnreadyOrTwiceFailsOnceAndLeavesTheAdOnScreenPlaying()
    {
        using HouseAdService ads = NewReadyless();
        ads.Show(Placement, Record);
        Assert.False(ads.IsShowing);
        queue.Drain();
        Assert.Equal([ShowResult.Failed], results.Select(r => r.Result));

        // Fire asserts that the timer is still armed, so this also shows that the refused Show
        // left the pending delay alone.
        clock.Timer.Fire();
        queue.Drain();
        // The refused call gets its own list, which keeps its failure apart from the result of the
        // showing already on screen.
        var second = new List<ShowResult>();
        ads.Show(Placement, Record);
        ads.Show(Placement, second.Add);
        queue.Drain();
        Assert.Equal([ShowResult.Failed], second);
        Assert.True(ads.IsShowing);

        // One frame of exactly the full length is enough: the showing ends when the time left
        // reaches zero, not only once it passes it.
        ads.Update(HouseAdService.DefaultShowSeconds, Vector2.Zero, clicked: false);
        queue.Drain();
        Assert.Equal([ShowResult.Failed, ShowResult.Finished], results.Select(r => r.Result));
        Assert.Equal([ShowResult.Failed], second);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void TheCountdownRunsOnRealFrameTimeOnly(float badFrame)
    {
        using HouseAdService ads = NewReady();
        ads.Show(Placement, Record);
        ads.Update(1.5f, Vector2.Zero, clicked: false);
        ads.Update(badFrame, Vector2.Zero, clicked: false);
        // With a 5 second showing, 3.5 must remain: the zero, negative or NaN frame neither moves
        // the countdown nor turns it into NaN.
        Assert.Equal(HouseAdService.DefaultShowSeconds - 1.5f, ads.SecondsLeft, 4);

        // Until the showing is over the host keeps the scene still: that promise hangs on IsShowing alone.
        ads.Update(HouseAdService.DefaultShowSeconds - 1.5f - 0.01f, Vector2.Zero, clicked: false);
        Assert.True(ads.IsShowing);
        // About 0.01 seconds are left here, so this frame overshoots by about 0.01; the time left
        // must then read exactly zero, never negative.
        ads.Update(0.02f, Vector2.Zero, clicked: false);
        Assert.False(ads.IsShowing);
        Assert.Equal(0f, ads.SecondsLeft);
    }

    [Fact]
    public void AfterAShowingTheNextOneIsReadyAfterTheSameDelay()
    {
        using HouseAdService ads = NewReady();
        ads.Show(Placement, Record);
        ads.Update(1f, PointerFor(ads, Click.OnClose), clicked: true);
        queue.Drain();

        Assert.False(ads.IsReady(Placement));
        // Firing in NewReady set DueTime to infinite, so finding the delay here proves the timer
        // was armed again after the showing.
        Assert.Equal(HouseAdService.DefaultReadyDelay, clock.Timer.DueTime);
        clock.Timer.Fire();
        queue.Drain();
        Assert.True(ads.IsReady(Placement));
    }

    [Fact]
    public void ClosingTheWindowUnderAShowingEndsItAsSkippedAndStopsTheTimer()
    {
        HouseAdService ads = NewReady();
        ads.Show(Placement, Record);
        ads.Dispose();
        // The second call must add nothing: the drain below still yields a single Skipped,
        // delivered through the queue after disposal.
        ads.Dispose();
        queue.Drain();

        Assert.Equal([ShowResult.Skipped], results.Select(r => r.Result));
        Assert.True(clock.Timer.Disposed);
        Assert.False(ads.IsReady(Placement));
    }

    [Theory]
    [InlineData(0f, "Reward in 5", 0f)]
    [InlineData(2.5f, "Reward in 3", 0.5f)]
    [InlineData(4.9f, "Reward in 1", 0.98f)]
    public void TheOverlayCountsDownFillsItsBarAndDrawsTheCloseButtonInsideItsBox(float played, string countdown, float filled)
    {
        using HouseAdService ads = NewReady();
        var canvas = new RecordingCanvas();
        ads.Draw(canvas);
        // Drawing while no ad shows must leave the canvas untouched; it also means the indexes
        // used below count from the showing's own first fill.
        Assert.Empty(canvas.Fills);

        ads.Show(Placement, Record);
        ads.Update(played, Vector2.Zero, clicked: false);
        ads.Draw(canvas);

        Assert.Equal(new Rect(0f, 0f, Width, Height), canvas.Fills[0].Area);
        Assert.Contains(countdown, canvas.Texts.Select(t => t.Text));
        Assert.Contains(HouseAdService.Title, canvas.Texts.Select(t => t.Text));
        Rect bar = ads.Layout.ProgressBar;
        // Takes the last fill that starts at the bar's corner, since a later one paints over an
        // earlier one there. With 2.5 of 5 seconds played it must be half the bar's width, and the
        // countdown rounds the 2.5 left up to 3.
        Rect fill = canvas.Fills.Last(f => f.Area.X == bar.X && f.Area.Y == bar.Y).Area;
        Assert.Equal(bar.Width * filled, fill.Width, 2);

        (string _, Vector2 at, float size) = canvas.Texts.Single(t => t.Text == HouseAdService.CloseLabel);
        Rect close = ads.Layout.CloseButton;
        // Tests the mark's top-left and bottom-right corners, taking it as one character wide by
        // this canvas's own measure.
        Assert.True(close.Contains(at) && close.Contains(at + new Vector2(size * RecordingCanvas.CharWidth, size)), "the close mark sits inside its button");
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1920f, 1080f)]
    [InlineData(10f, 10f)]
    public void TheCloseButtonStaysOnScreenAndLargeEnoughToHit(float width, float height)
    {
        HouseAdLayout layout = HouseAdLayout.For(width, height);
        Rect close = layout.CloseButton;
        Assert.True(close.Width >= 32f && close.Height >= 32f);
        // In the 10 by 10 case a button at least 32 wide cannot fit, so only there may its right
        // edge pass the screen's.
        Assert.True(close.XMax <= width || width < 32f);
        Assert.True(close.Y >= 0f);
    }

    private static Vector2 PointerFor(HouseAdService ads, Click click) => click switch
    {
        Click.OnClose => ads.Layout.CloseButton.Center,
        Click.Elsewhere => ads.Layout.Screen.Center,
        _ => Vector2.Zero,
    };

    private HouseAdService NewReadyless()
    {
        var ads = new HouseAdService(queue, AdSessionMedia.Palette, clock);
        ads.Resize(Width, Height);
        return ads;
    }

    /// <summary>
    /// Leaves the ad ready and the timer disarmed, so a test must start a new delay before it can
    /// fire again.
    /// </summary>
    private HouseAdService NewReady()
    {
        HouseAdService ads = NewReadyless();
        clock.Timer.Fire();
        queue.Drain();
        return ads;
    }

    private void Record(ShowResult result) => results.Add((result, System.Environment.CurrentManagedThreadId));

    private sealed class RecordingCanvas : IHouseAdCanvas
    {
        /// <summary>
        /// Text width is fixed by this factor and needs no font: 11 characters at size 20 measure
        /// 110.
        /// </summary>
        public const float CharWidth = 0.5f;

        public List<(Rect Area, Color Color)> Fills { get; } = [];

        public List<(string Text, Vector2 At, float Size)> Texts { get; } = [];

        public void Fill(Rect area, Color color) => Fills.Add((area, color));

        public float MeasureText(string text, float size) => text.Length * size * CharWidth;

        public void Text(string text, Vector2 topLeft, float size, Color color, Color outline) => Texts.Add((text, topLeft, size));
    }
}
