using Tidefinder.Platform;

namespace Tidefinder.Testing;

/// <summary>
/// A statistics service that keeps every event in memory, in the order sent: headless runs have
/// nowhere to deliver to, and tests read back exactly what the game reported.
/// </summary>
/// <remarks>
/// Parameters are copied on arrival. Callers may reuse one dictionary for several events (an ad offer
/// does), so keeping the caller's instance would let a later change rewrite an earlier record.
/// </remarks>
public sealed class RecordingAnalyticsService : AnalyticsService
{
    private readonly List<Event> _events = [];

    public IReadOnlyList<Event> Events => _events;

    public override void Send(Event report)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(report.Parameters);
        var copy = new Dictionary<string, object>(report.Parameters.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, object> pair in report.Parameters)
        {
            copy.Add(pair.Key, pair.Value);
        }

        _events.Add(report with { Parameters = copy });
    }

    /// <summary>The events of one kind, oldest first.</summary>
    public IReadOnlyList<Event> OfKind(EventKind kind) => _events.FindAll(e => e.Kind == kind);

    public void Clear() => _events.Clear();
}
