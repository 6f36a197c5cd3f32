/*
 * Checks the analytics helpers through a recording service that keeps events in a list instead of
 * sending them. Each helper turns its arguments into one event with a kind, a name, ad fields and
 * item fields, and the tests read those events back. They also cover the refusal of kinds that
 * don't fit an ad and the recorder's own copying and clearing, which other tests' assertions
 * depend on.
 */
using Tidefinder.Platform;
using Kind = Tidefinder.Platform.AnalyticsService.EventKind;

namespace Tidefinder.Tests.Platform;

public sealed class AnalyticsServiceTests
{
    [Fact]
    public void EachHelperSendsItsKindWithOnlyItsStandardFieldsInOrder()
    {
        var service = new RecordingAnalyticsService();
        var item = new AnalyticsService.ItemFields(AnalyticsService.CurrencyType.Soft, "upgrade", 250f, "Depth_1", 260f);
        var none = new Dictionary<string, object>();

        service.GameStart(none);
        service.GameOver("Game", none);
        service.Ad(Kind.AdOffer, "rewarded_x2", none);
        service.ItemAcquired(item, none);
        service.ItemSpent(item, none);

        // Comparing whole tuples also proves the slots a helper must leave null: a game over
        // carries a name but no ad or item, an ad the reverse of an item. The true in the ad
        // fields is supplied by the helper, since the call passes just a placement.
        Assert.Equal(
            [
                (Kind.GameStart, null, null, null),
                (Kind.GameOver, "Game", null, null),
                (Kind.AdOffer, null, new AnalyticsService.AdFields(true, "rewarded_x2"), null),
                (Kind.ItemAcquired, null, null, item),
                (Kind.ItemSpent, null, (AnalyticsService.AdFields?)null, item),
            ],
            service.Events.Select(e => (e.Kind, e.Name, e.Ad, e.Item)));
        // The three fields left out when the item was built stay null rather than taking some
        // default text.
        Assert.Equal((null, null, null), (item.ItemType, item.Level, item.TransactionId));
        Assert.Equal(2, service.OfKind(Kind.ItemAcquired).Count + service.OfKind(Kind.ItemSpent).Count);
    }

    [Theory]
    [InlineData(Kind.GameStart)]
    [InlineData(Kind.ItemSpent)]
    public void AnAdEventOfAKindThatIsNoAdIsRefused(Kind kind)
    {
        var service = new RecordingAnalyticsService();

        Assert.Throws<ArgumentOutOfRangeException>(() => service.Ad(kind, "placement", new Dictionary<string, object>()));
        // The kind must be checked before anything is recorded, so a refused call leaves no event
        // behind.
        Assert.Empty(service.Events);
    }

    [Fact]
    public void TheRecorderKeepsWhatWasSentEvenWhenTheCallerReusesItsDictionary()
    {
        var service = new RecordingAnalyticsService();
        var shared = new Dictionary<string, object> { ["number_of_runs"] = 3, ["claim_value"] = 120 };

        service.Ad(Kind.AdOffer, "p", shared);
        // Changing the dictionary between two sends shows whether the recorder copied it: the
        // first event must keep 120 and two keys, while the second sees 999.
        shared["claim_value"] = 999;
        shared["extra"] = "text";
        service.Ad(Kind.AdStart, "p", shared);

        Assert.Equal(["number_of_runs", "claim_value"], service.Events[0].Parameters.Keys);
        Assert.Equal(120, service.Events[0].Parameters["claim_value"]);
        Assert.Equal(999, service.Events[1].Parameters["claim_value"]);

        service.Clear();
        Assert.Empty(service.Events);
    }
}
