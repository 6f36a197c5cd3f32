using Tidefinder.Platform;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// Statistics of a session with no data folder to write them to: dropped without a word, since the
/// player has already been told once that nothing of this session is kept.
/// </summary>
public sealed class DroppedAnalyticsService : AnalyticsService
{
    public override void Send(Event report) => ArgumentNullException.ThrowIfNull(report);
}
