namespace Tidefinder.Platform;

/// <summary>
/// Where usage statistics go. Every report is one event of a standard kind: the kind's standard fields
/// (an ad's placement, an item transaction's amount and balance) plus the game's own named parameters.
/// The game only reports: it never waits for delivery, never reads an event back, and a report that is
/// lost changes nothing in play.
/// </summary>
/// <remarks>
/// The helpers below fix which standard fields each kind carries, so a caller cannot send an ad event
/// without its placement or an item event without its amount. A service receives every event through
/// <see cref="Send"/> and decides alone how to deliver, batch or drop it; fields a real network adds
/// on its own (an ad network's name, a timestamp) are the service's business.
/// </remarks>
public abstract class AnalyticsService
{
    /// <summary>The standard kinds of event the game sends.</summary>
    public enum EventKind
    {
        GameStart,
        GameOver,
        AdOffer,
        AdStart,
        AdComplete,
        AdSkip,
        ItemAcquired,
        ItemSpent,
    }

    /// <summary>The currency of an item transaction: cash earned in play is soft.</summary>
    public enum CurrencyType
    {
        Soft,
        Premium,
    }

    /// <summary>Delivers one event; called on the main thread, and must neither block nor throw on a delivery fault.</summary>
    public abstract void Send(Event report);

    /// <summary>A run began.</summary>
    public void GameStart(IReadOnlyDictionary<string, object> parameters) =>
        Send(new Event(EventKind.GameStart, parameters));

    /// <summary>A run ended; <paramref name="name"/> names what ended.</summary>
    public void GameOver(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        Send(new Event(EventKind.GameOver, parameters) { Name = name });
    }

    /// <summary>One step of a rewarded ad's offer: offered, started, completed or skipped.</summary>
    public void Ad(EventKind kind, string placement, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (kind is not (EventKind.AdOffer or EventKind.AdStart or EventKind.AdComplete or EventKind.AdSkip))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an ad event kind.");
        }

        Send(new Event(kind, parameters) { Ad = new AdFields(Rewarded: true, placement) });
    }

    /// <summary>Currency came in.</summary>
    public void ItemAcquired(ItemFields item, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(item);
        Send(new Event(EventKind.ItemAcquired, parameters) { Item = item });
    }

    /// <summary>Currency was spent on something.</summary>
    public void ItemSpent(ItemFields item, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(item);
        Send(new Event(EventKind.ItemSpent, parameters) { Item = item });
    }

    /// <summary>
    /// One report. <see cref="Parameters"/> keep their order of insertion and their value types
    /// (32-bit integer, 32-bit float or text); keys are lower-case with underscores.
    /// </summary>
    public sealed record Event(EventKind Kind, IReadOnlyDictionary<string, object> Parameters)
    {
        /// <summary>The game-over event's name; absent on every other kind.</summary>
        public string? Name { get; init; }

        /// <summary>The standard fields of the four ad kinds; absent on every other kind.</summary>
        public AdFields? Ad { get; init; }

        /// <summary>The standard fields of the two item kinds; absent on every other kind.</summary>
        public ItemFields? Item { get; init; }
    }

    /// <summary>The standard fields of an ad event.</summary>
    public sealed record AdFields(bool Rewarded, string Placement);

    /// <summary>
    /// The standard fields of an item transaction. Amount and balance travel as floats; the balance is
    /// the one before the transaction. The game fills no item type, level or transaction id.
    /// </summary>
    public sealed record ItemFields(
        CurrencyType Currency,
        string TransactionContext,
        float Amount,
        string ItemId,
        float Balance)
    {
        public string? ItemType { get; init; }

        public string? Level { get; init; }

        public string? TransactionId { get; init; }
    }
}
