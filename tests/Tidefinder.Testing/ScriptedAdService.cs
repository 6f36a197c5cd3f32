using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.Testing;

/// <summary>
/// An ad service with no network behind it, for headless runs and tests: which placements are ready and
/// how each shown ad ends are scripted. An ad stays on screen until <see cref="Answer"/> ends it, unless
/// <see cref="AutoResult"/> is set.
/// </summary>
/// <remarks>
/// Given a main-thread queue, automatic answers (and the failure of a placement that is not ready) arrive
/// in the next frame, as a real ad's end does; without one they arrive inside <see cref="Show"/>.
/// </remarks>
public sealed class ScriptedAdService : AdService
{
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly List<string> _readinessChecks = [];
    private readonly List<string> _shown = [];
    private readonly MainThreadQueue? deliverTo;
    private Action<ShowResult>? pending;

    public ScriptedAdService(MainThreadQueue? deliverTo = null) => this.deliverTo = deliverTo;

    /// <summary>How every ad of a ready placement ends by itself; null keeps it on screen until <see cref="Answer"/>.</summary>
    public ShowResult? AutoResult { get; set; }

    /// <summary>Every placement asked about, in order, so a test sees which readiness was checked.</summary>
    public IReadOnlyList<string> ReadinessChecks => _readinessChecks;

    /// <summary>Every placement asked to show, in order, ready or not.</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>An ad is on screen and waits for <see cref="Answer"/>.</summary>
    public bool IsShowing => pending is not null;

    public void SetReady(string placementId, bool isReady)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        if (isReady)
        {
            ready.Add(placementId);
        }
        else
        {
            ready.Remove(placementId);
        }
    }

    public override bool IsReady(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        _readinessChecks.Add(placementId);
        return ready.Contains(placementId);
    }

    public override void Show(string placementId, Action<ShowResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ArgumentNullException.ThrowIfNull(onResult);
        _shown.Add(placementId);

        if (!ready.Contains(placementId))
        {
            Deliver(onResult, ShowResult.Failed);
        }
        else if (AutoResult is { } result)
        {
            Deliver(onResult, result);
        }
        else if (pending is not null)
        {
            throw new InvalidOperationException("An ad is already on screen; answer it before showing another.");
        }
        else
        {
            pending = onResult;
        }
    }

    /// <summary>Ends the ad on screen with <paramref name="result"/>, at once.</summary>
    public void Answer(ShowResult result)
    {
        Action<ShowResult> callback = pending ?? throw new InvalidOperationException("No ad is on screen.");
        pending = null;
        callback(result);
    }

    private void Deliver(Action<ShowResult> onResult, ShowResult result)
    {
        if (deliverTo is null)
        {
            onResult(result);
        }
        else
        {
            deliverTo.Post(() => onResult(result));
        }
    }
}
