using System.Globalization;
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// The desktop's rewarded ad: the game's own short showcase, drawn over the whole window. There is no
/// network: the "ad" becomes ready a short while after start-up (as a real one would once loaded) and
/// again the same while after each showing, for every placement alike.
/// <para>
/// The host's part, each frame while <see cref="IsShowing"/>: stop stepping the scene (the game's time
/// must not run while the player watches), call <see cref="Update"/> with the real frame time and the
/// pointer in window pixels, and <see cref="Draw"/> over the finished frame. <see cref="Resize"/> tells
/// the overlay the window's size.
/// </para>
/// <para>
/// Threading: readiness flips only when the timer's post is drained from the <see cref="MainThreadQueue"/>,
/// and every result is posted there too, so the game hears each result exactly once, on the main thread,
/// at the same point of a frame whichever way the ad ended, and never from inside <see cref="Show"/>.
/// </para>
/// </summary>
public sealed class HouseAdService : AdService, IDisposable
{
    public const float DefaultShowSeconds = 5f;

    public const string Title = "TIDEFINDER";
    public const string Tagline = "Sweep the sand. Dig up the gold.";
    public const string CloseLabel = "X";
    public const string RewardedLabel = "Reward earned!";

    public static readonly TimeSpan DefaultReadyDelay = TimeSpan.FromSeconds(3);

    private const string CountdownFormat = "Reward in {0}";

    // How much of the overlay's brightness the sweeping highlight adds, and how wide it is.
    private const float SweepShare = 0.25f;

    private static readonly Color Backdrop = Color.FromBytes(8, 38, 58, 240);
    private static readonly Color Sand = Color.FromBytes(232, 200, 140);
    private static readonly Color Sweep = Color.FromBytes(255, 236, 170, 40);
    private static readonly Color Gold = Color.FromBytes(255, 205, 60);
    private static readonly Color Ink = Color.White;
    private static readonly Color CloseFill = Color.FromBytes(0, 0, 0, 160);
    private static readonly Color BarBack = Color.FromBytes(255, 255, 255, 50);

    private readonly MainThreadQueue queue;
    private readonly TimeSpan readyDelay;
    private readonly float showSeconds;
    private readonly ITimer timer;
    private readonly Action becomeReady;

    // One text per whole second left, built once so a frame of the countdown allocates nothing.
    private readonly string[] countdownTexts;

    private HouseAdLayout layout = HouseAdLayout.For(0f, 0f);
    private bool ready;
    private bool disposed;
    private float secondsLeft;
    private Action<ShowResult>? onResult;

    public HouseAdService(MainThreadQueue queue, TimeProvider? time = null, TimeSpan? readyDelay = null, float showSeconds = DefaultShowSeconds)
    {
        ArgumentNullException.ThrowIfNull(queue);
        TimeSpan delay = readyDelay ?? DefaultReadyDelay;
        ArgumentOutOfRangeException.ThrowIfLessThan(delay, TimeSpan.Zero, nameof(readyDelay));
        if (!float.IsFinite(showSeconds) || showSeconds <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(showSeconds), showSeconds, "An ad plays for a positive, finite time.");
        }

        this.queue = queue;
        this.readyDelay = delay;
        this.showSeconds = showSeconds;
        countdownTexts = BuildCountdownTexts(showSeconds);
        becomeReady = BecomeReady;
        timer = (time ?? TimeProvider.System).CreateTimer(_ => queue.Post(becomeReady), null, delay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>An ad is on screen: the host neither steps the scene nor feeds it input.</summary>
    public bool IsShowing => onResult is not null;

    /// <summary>Seconds of the showing still to play; 0 when nothing shows.</summary>
    public float SecondsLeft => IsShowing ? secondsLeft : 0f;

    public HouseAdLayout Layout => layout;

    public override bool IsReady(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        return ready && !IsShowing && !disposed;
    }

    public override void Show(string placementId, Action<ShowResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsReady(placementId))
        {
            // A second request while one shows fails on its own; the one on screen plays on.
            Deliver(onResult, ShowResult.Failed);
            return;
        }

        ready = false;
        secondsLeft = showSeconds;
        this.onResult = onResult;
    }

    public void Resize(float width, float height) => layout = HouseAdLayout.For(width, height);

    /// <summary>
    /// One frame of a showing: <paramref name="realSeconds"/> of the window's clock, and whether the
    /// pointer at <paramref name="pointer"/> clicked. The clock goes first: a click on the very frame
    /// the countdown runs out still earns the reward the player sat through.
    /// </summary>
    public void Update(float realSeconds, Vector2 pointer, bool clicked)
    {
        if (!IsShowing)
        {
            return;
        }

        if (float.IsFinite(realSeconds) && realSeconds > 0f)
        {
            secondsLeft -= realSeconds;
        }

        if (secondsLeft <= 0f)
        {
            End(ShowResult.Finished);
        }
        else if (clicked && layout.CloseButton.Contains(pointer))
        {
            End(ShowResult.Skipped);
        }
    }

    /// <summary>Draws the overlay over whatever the window shows; nothing while no ad shows.</summary>
    public void Draw(IHouseAdCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (!IsShowing)
        {
            return;
        }

        Rect screen = layout.Screen;
        float played = Math.Clamp(1f - (secondsLeft / showSeconds), 0f, 1f);
        canvas.Fill(screen, Backdrop);

        // A band of sand along the bottom third with a highlight sweeping across it as the showing plays.
        float sandTop = screen.Height * 0.68f;
        canvas.Fill(new Rect(0f, sandTop, screen.Width, screen.Height - sandTop), Sand);
        float sweepWidth = screen.Width * SweepShare;
        canvas.Fill(new Rect((played * (screen.Width + sweepWidth)) - sweepWidth, 0f, sweepWidth, screen.Height), Sweep);

        CentredText(canvas, Title, screen.Height * 0.3f, layout.TitleSize, Gold);
        CentredText(canvas, Tagline, (screen.Height * 0.3f) + (layout.TitleSize * 1.4f), layout.TextSize, Ink);

        string countdown = countdownTexts[Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, countdownTexts.Length - 1)];
        Rect bar = layout.ProgressBar;
        CentredText(canvas, countdown, bar.Y - (layout.TextSize * 1.6f), layout.TextSize, Ink);
        canvas.Fill(bar, BarBack);
        canvas.Fill(bar with { Width = bar.Width * played }, Gold);

        Rect close = layout.CloseButton;
        canvas.Fill(close, CloseFill);
        float closeSize = close.Height * 0.6f;
        float closeWidth = canvas.MeasureText(CloseLabel, closeSize);
        canvas.Text(CloseLabel, new Vector2(close.Center.X - (closeWidth * 0.5f), close.Center.Y - (closeSize * 0.5f)), closeSize, Ink);
    }

    /// <summary>Stops the timer; an ad still on screen (the window closed under it) ends as skipped.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        timer.Dispose();
        if (IsShowing)
        {
            End(ShowResult.Skipped);
        }
    }

    private void End(ShowResult result)
    {
        Action<ShowResult> callback = onResult!;
        onResult = null;
        secondsLeft = 0f;
        Deliver(callback, result);
        if (!disposed)
        {
            // The next showing is "loaded" the same while later, as after start-up.
            timer.Change(readyDelay, Timeout.InfiniteTimeSpan);
        }
    }

    private void Deliver(Action<ShowResult> callback, ShowResult result) => queue.Post(() => callback(result));

    private void BecomeReady()
    {
        if (!disposed)
        {
            ready = true;
        }
    }

    private void CentredText(IHouseAdCanvas canvas, string text, float top, float size, Color color)
    {
        float width = canvas.MeasureText(text, size);
        canvas.Text(text, new Vector2((layout.Screen.Width - width) * 0.5f, top), size, color);
    }

    private static string[] BuildCountdownTexts(float seconds)
    {
        var texts = new string[(int)MathF.Ceiling(seconds) + 1];
        for (int i = 1; i < texts.Length; i++)
        {
            texts[i] = string.Format(CultureInfo.InvariantCulture, CountdownFormat, i);
        }

        texts[0] = RewardedLabel;
        return texts;
    }
}
