using BenchmarkDotNet.Attributes;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;

namespace Tidefinder.Bench;

/// <summary>
/// What a saved write costs, each a committed and flushed transaction: one alone (a toggle, a purchase)
/// and a burst of 30, as the results screen makes when it counts a run's treasures one key at a time.
/// The store lives in the temporary folder, so the figures are that disk's.
/// </summary>
[MemoryDiagnoser]
public class PreferenceStoreBenchmarks
{
    private const int BurstSize = 30;

    private readonly string[] burstKeys = CreateBurstKeys();
    private string folder = string.Empty;
    private SqlitePreferenceStore? store;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tidefinder-bench-").FullName;
        store = new SqlitePreferenceStore(folder, NullLog.Instance);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void OneWrite() => store!.SetInt("wallet.balance", ++counter);

    [Benchmark]
    public void BurstOf30Writes()
    {
        var target = store!;
        var value = ++counter;
        for (var i = 0; i < burstKeys.Length; i++)
        {
            target.SetInt(burstKeys[i], value);
        }
    }

    private static string[] CreateBurstKeys()
    {
        var keys = new string[BurstSize];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = $"treasures.Treasure{i}";
        }

        return keys;
    }
}
