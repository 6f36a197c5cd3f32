using System.Text;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests.Remote;

/// <summary>
/// One launch's surroundings: a private data folder, the main-thread queue the test pumps, a log that
/// keeps its lines, and the completions each config delivered, with whether they arrived from the pump.
/// </summary>
internal sealed class RemoteConfigHarness : IDisposable
{
    public const string ShowKey = "ShowRewardedAdChance";
    public const string TripleKey = "RewardedAdTripleChance";

    private static readonly TimeSpan PumpLimit = TimeSpan.FromSeconds(15);

    private readonly List<HttpRemoteConfig> configs = [];
    private int pumpingThread = -1;

    public RemoteConfigHarness()
    {
        Folder = Directory.CreateTempSubdirectory("tidefinder-remote-").FullName;
    }

    public string Folder { get; }

    public string CachePath => Path.Combine(Folder, HttpRemoteConfig.CacheFileName);

    public MainThreadQueue Queue { get; } = new();

    public RecordingLog Log { get; } = new();

    public List<Completion> Completions { get; } = [];

    public HttpRemoteConfig Create(string? address, TimeSpan? timeout = null) =>
        Track(new HttpRemoteConfig(address, Folder, Queue, Log, timeout));

    public HttpRemoteConfig Track(HttpRemoteConfig config)
    {
        configs.Add(config);
        config.OnCompleted += (updated, changed, response) => Completions.Add(
            new Completion(updated, changed, response, System.Environment.CurrentManagedThreadId == pumpingThread));
        return config;
    }

    public void WriteCache(string json) => File.WriteAllText(CachePath, json, new UTF8Encoding(false));

    /// <summary>Drains once, as a frame would, and reports how many posts ran.</summary>
    public int PumpOnce()
    {
        pumpingThread = System.Environment.CurrentManagedThreadId;
        try
        {
            return Queue.Drain();
        }
        finally
        {
            pumpingThread = -1;
        }
    }

    /// <summary>Pumps frames until <paramref name="count"/> completions have arrived, failing after a generous bound.</summary>
    public async Task PumpUntilCompletionsAsync(int count)
    {
        DateTime giveUp = DateTime.UtcNow + PumpLimit;
        while (true)
        {
            PumpOnce();
            if (Completions.Count >= count)
            {
                return;
            }

            Assert.True(DateTime.UtcNow < giveUp, $"only {Completions.Count} of {count} completions arrived");
            await Task.Delay(5);
        }
    }

    /// <summary>Pumps frames for a short while, for checks that something does not arrive.</summary>
    public async Task PumpForAsync(TimeSpan span)
    {
        DateTime end = DateTime.UtcNow + span;
        while (DateTime.UtcNow < end)
        {
            PumpOnce();
            await Task.Delay(5);
        }

        PumpOnce();
    }

    public void Dispose()
    {
        foreach (HttpRemoteConfig config in configs)
        {
            config.Dispose();
        }

        Directory.Delete(Folder, recursive: true);
    }

    public readonly record struct Completion(bool Updated, bool Changed, int Response, bool FromPump);
}
