namespace Tidefinder.Platform;

/// <summary>
/// Rewarded video ads by placement id. The game asks whether a placement is ready before it offers it,
/// and hears how a shown ad ended through the callback, which always runs on the main thread.
/// </summary>
public abstract class AdService
{
    /// <summary>How a shown ad ended.</summary>
    public enum ShowResult
    {
        /// <summary>Watched to the end: the reward is earned.</summary>
        Finished = 0,

        /// <summary>Closed before the end.</summary>
        Skipped = 1,

        /// <summary>Never played, for whatever reason (not ready, no network, no device).</summary>
        Failed = 2,
    }

    /// <summary>True when an ad of <paramref name="placementId"/> can be shown now.</summary>
    public abstract bool IsReady(string placementId);

    /// <summary>
    /// Shows an ad of <paramref name="placementId"/> and calls <paramref name="onResult"/> exactly once when
    /// it ends; a placement that cannot play answers <see cref="ShowResult.Failed"/> rather than staying silent.
    /// </summary>
    public abstract void Show(string placementId, Action<ShowResult> onResult);
}
