using System.Globalization;

namespace Tidefinder.Tests.Fixtures;

/// <summary>
/// Subscribers that write what they heard into one ordered list, so a test can check which events
/// came, how many, in which order, and what the world looked like while each ran.
/// </summary>
internal sealed class EventTrace
{
    public List<string> Entries { get; } = [];

    public Action Record(string label) => () => Entries.Add(label);

    public Action<T> Record<T>(string label) => value => Entries.Add(label + ":" + Format(value));

    /// <summary>Records the label with whatever <paramref name="observe"/> reads at the moment the event runs.</summary>
    public Action<T> Record<T>(string label, Func<T, string> observe) => value => Entries.Add(label + ":" + observe(value));

    public Action Record(string label, Func<string> observe) => () => Entries.Add(label + ":" + observe());

    private static string Format<T>(T value) => value switch
    {
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "null",
    };
}
