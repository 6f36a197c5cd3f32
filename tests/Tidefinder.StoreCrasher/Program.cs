using Tidefinder.Desktop.Services;
using Tidefinder.Engine;

namespace Tidefinder.StoreCrasher;

/// <summary>
/// Counts up under one key of a store in the given folder, printing each number only after its write
/// has returned and reached the file, until it is killed. Whatever it printed is what the store acknowledged.
/// </summary>
public static class Program
{
    public const string CounterKey = "crash.counter";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Tidefinder.StoreCrasher <data folder>");
            return 2;
        }

        using var store = new SqlitePreferenceStore(args[0], new StderrLog());
        var counter = store.GetInt(CounterKey);
        Console.WriteLine($"start {counter}");
        while (true)
        {
            counter++;
            store.SetInt(CounterKey, counter);
            if (!store.IsPersistent || store.PendingWriteCount != 0)
            {
                // Kept in memory only: not acknowledged, and the test should hear why.
                Console.Error.WriteLine($"write {counter} was not saved");
                return 1;
            }

            Console.WriteLine(counter);
        }
    }

    private sealed class StderrLog : ILog
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine($"{level} {message}");
    }
}
