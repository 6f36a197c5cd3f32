using Tidefinder.Platform;

namespace Tidefinder.Testing;

/// <summary>Statistics that go nowhere: a long headless session would otherwise keep every event of every run.</summary>
public sealed class SilentAnalyticsService : AnalyticsService
{
    public override void Send(Event report)
    {
    }
}
