/*
 * Checks which chances a Settings ends up with when its HttpRemoteConfig talks to a loopback
 * server or to a closed port. Each test loads the settings before starting the config, then pumps
 * the harness's queue until the expected completions have arrived and reads both chances.
 */
using Tidefinder.Desktop.Services;
using Tidefinder.State;

namespace Tidefinder.Desktop.Tests.Remote;

/// <summary>The game's settings asset wired to the real configuration, as the desktop build starts it.</summary>
public sealed class SettingsFromRemoteConfigTests : IDisposable
{
    private const float DefaultShow = 0.4f;
    private const float DefaultTriple = 0.2f;

    private readonly RemoteConfigHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Each key falls back alone: with "high" for the first chance, the show chance stays 0.4 while
    /// the triple chance still becomes 0.6.
    /// </summary>
    [Theory]
    [InlineData("""{"ShowRewardedAdChance":0.9,"RewardedAdTripleChance":0.6}""", 0.9f, 0.6f)]
    [InlineData("""{"ShowRewardedAdChance":0.9}""", 0.9f, DefaultTriple)]
    [InlineData("""{"ShowRewardedAdChance":"high","RewardedAdTripleChance":0.6}""", DefaultShow, 0.6f)]
    [InlineData("""[0.9, 0.6]""", DefaultShow, DefaultTriple)]
    public async Task EachChanceComesFromTheAnswerOrItsDefault(string answer, float show, float triple)
    {
        await using LocalHttpServer server = LocalHttpServer.Answering(200, answer);
        HttpRemoteConfig config = harness.Create(server.Address.ToString());
        var settings = new Settings("Settings", config, DefaultShow, DefaultTriple);
        settings.Load();

        config.Start();
        // The queue has not been pumped since Start, so the defaults must still stand however
        // quickly the server answers.
        Assert.Equal((DefaultShow, DefaultTriple), (settings.ShowRewardedAdChance, settings.RewardedAdTripleChance));
        await harness.PumpUntilCompletionsAsync(1);

        Assert.Equal((show, triple), (settings.ShowRewardedAdChance, settings.RewardedAdTripleChance));
        settings.Unload();
    }

    [Fact]
    public async Task AnUnreachableServerLeavesTheCachedChancesInForce()
    {
        harness.WriteCache("""{"ShowRewardedAdChance":0.9}""");
        HttpRemoteConfig config = harness.Create(LocalHttpServer.RefusingAddress().ToString());
        var settings = new Settings("Settings", config, DefaultShow, DefaultTriple);
        settings.Load();

        config.Start();
        // Two completions are awaited because a cache exists here; stopping at the first could
        // read the chances before the refused request had been reported.
        await harness.PumpUntilCompletionsAsync(2);

        Assert.Equal((0.9f, DefaultTriple), (settings.ShowRewardedAdChance, settings.RewardedAdTripleChance));
        settings.Unload();
    }
}
