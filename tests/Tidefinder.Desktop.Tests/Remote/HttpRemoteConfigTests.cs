/*
 * Drives the remote config against a local HTTP server and checks which values are in force, what
 * is left in the cache file, what is logged and which completions are announced. A typical test
 * writes a cache if it needs one, creates the config through the harness, calls Start, and pumps
 * the queue until the expected number of completions has arrived. The order matters: the cache is
 * read when the config is created, so it must be written before that. With a usable cache, the
 * cached values are announced first and the server's outcome second.
 */
using System.Globalization;
using System.Text;
using Tidefinder.Desktop.Services;
using static Tidefinder.Desktop.Tests.Remote.RemoteConfigHarness;

namespace Tidefinder.Desktop.Tests.Remote;

/// <summary>
/// In the completions expected here, the first flag is true for an accepted server answer and false
/// for the cache or a failure. The second tells whether the values in force changed, and the number
/// is an HTTP status or one of the config's own response codes.
/// </summary>
public sealed class HttpRemoteConfigTests : IDisposable
{
    private const string CachedAnswer = """{"ShowRewardedAdChance":0.25,"RewardedAdTripleChance":0.5}""";
    /// <summary>
    /// Differs from the cached 0.25 and 0.5 and from the 0.9 used in answers that must be refused,
    /// so a number read back shows where it came from.
    /// </summary>
    private const float Fallback = 0.75f;

    /// <summary>
    /// Keeps the cases short where the server stays silent; tests that wait a fixed time must wait
    /// longer than this.
    /// </summary>
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(300);

    private readonly RemoteConfigHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// A null expectation means the key must be absent. One bad value does not spoil its neighbour:
    /// strings, booleans, objects and arrays are passed over, and so are numbers too big for a
    /// float, such as 1e39 (the limit is about 3.4e38) and 1e400, which is past a double as well.
    /// Of a repeated key the last value counts, and a leading byte order mark is tolerated.
    /// </summary>
    [Theory]
    [InlineData("""{"ShowRewardedAdChance":0.25,"RewardedAdTripleChance":0.5}""", 0.25f, 0.5f)]
    [InlineData("""{"ShowRewardedAdChance":0.25}""", 0.25f, null)]
    [InlineData("""{"ShowRewardedAdChance":"0.9","RewardedAdTripleChance":0.5}""", null, 0.5f)]
    [InlineData("""{"ShowRewardedAdChance":true,"RewardedAdTripleChance":0.5}""", null, 0.5f)]
    [InlineData("""{"ShowRewardedAdChance":null,"RewardedAdTripleChance":0.5}""", null, 0.5f)]
    [InlineData("""{"ShowRewardedAdChance":{"value":0.9},"RewardedAdTripleChance":0.5}""", null, 0.5f)]
    [InlineData("""{"ShowRewardedAdChance":[0.9],"RewardedAdTripleChance":0.5}""", null, 0.5f)]
    [InlineData("""{"ShowRewardedAdChance":"NaN","RewardedAdTripleChance":0.5}""", null, 0.5f)]
    [InlineData("""{"ShowRewardedAdChance":"Infinity","RewardedAdTripleChance":0.5}""", null, 0.5f)]
    [InlineData("""{"ShowRewardedAdChance":1e39,"RewardedAdTripleChance":0.5}""", null, 0.5f)]
    [InlineData("""{"ShowRewardedAdChance":1e400,"RewardedAdTripleChance":0.5}""", null, 0.5f)]
    [InlineData("""{"ShowRewardedAdChance":2.5E-1,"RewardedAdTripleChance":1,"Unrelated":7}""", 0.25f, 1f)]
    [InlineData("""{"ShowRewardedAdChance":0.1,"ShowRewardedAdChance":0.3}""", 0.3f, null)]
    [InlineData("\uFEFF{\"RewardedAdTripleChance\":0.5}", null, 0.5f)]
    public async Task GoodAnswerIsInForceAndServesTheNextLaunch(string body, float? show, float? triple)
    {
        await using LocalHttpServer server = LocalHttpServer.Answering(200, body);
        HttpRemoteConfig config = harness.Create(server.Address.ToString());
        // No cache was written, so nothing is in force yet and one usable number is enough to
        // count as a change.
        bool anyValue = show.HasValue || triple.HasValue;

        // A comma-decimal culture must not change how the numbers are read or cached.
        CultureInfo before = CultureInfo.CurrentCulture;
        // Under this culture a careless parse would take "0.25" for 25, and a careless write would
        // put "0,25" in the cache, which is not a JSON number. It is set before Start because the
        // culture flows into the asynchronous work begun there.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            config.Start();
            await harness.PumpUntilCompletionsAsync(1);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal([new Completion(true, anyValue, 200, FromPump: true)], harness.Completions);
        AssertValues(config, show, triple);
        Assert.Empty(harness.Log.Lines);

        // The next launch has no address; the cached answer is in force before Start and announced by it.
        harness.Completions.Clear();
        // With no address these values can come only from the cache the first config wrote, which
        // also proves that the write happened.
        HttpRemoteConfig next = harness.Create(null);
        AssertValues(next, show, triple);
        next.Start();
        // Nothing is fetched here, so a single pump is enough to deliver the announcement that
        // Start queued.
        Assert.Equal(1, harness.PumpOnce());
        Assert.Equal([new Completion(false, anyValue, HttpRemoteConfig.ResponseFromCache, FromPump: true)], harness.Completions);
    }

    [Fact]
    public async Task SameAnswerAgainIsAnUpdateWithoutChange()
    {
        harness.WriteCache(CachedAnswer);
        // The same two values as the cache in the opposite order, so change has to be judged by
        // value and not by comparing text.
        await using LocalHttpServer server = LocalHttpServer.Answering(200, """{"RewardedAdTripleChance":0.5,"ShowRewardedAdChance":0.25}""");
        HttpRemoteConfig config = harness.Create(server.Address.ToString());

        config.Start();
        await harness.PumpUntilCompletionsAsync(2);

        Assert.Equal(
            [
                new Completion(false, true, HttpRemoteConfig.ResponseFromCache, FromPump: true),
                new Completion(true, false, 200, FromPump: true),
            ],
            harness.Completions);
    }

    /// <summary>
    /// The rows cover cut-off text, roots that are not objects, an empty body, content after the
    /// object, JSON dialects (single quotes, trailing comma, comment), objects without a usable
    /// number, and error statuses whose body would otherwise be good.
    /// </summary>
    [Theory]
    [InlineData(200, """{"ShowRewardedAdChance":0.9""")]
    [InlineData(200, """[0.9, 0.9]""")]
    [InlineData(200, """0.9""")]
    [InlineData(200, "\"ShowRewardedAdChance\"")]
    [InlineData(200, "null")]
    [InlineData(200, "")]
    [InlineData(200, """{"ShowRewardedAdChance":0.9} {}""")]
    [InlineData(200, """{'ShowRewardedAdChance':0.9}""")]
    [InlineData(200, """{"ShowRewardedAdChance":0.9,}""")]
    [InlineData(200, """{"ShowRewardedAdChance":0.9 /* tuned */}""")]
    [InlineData(200, "{}")]
    [InlineData(200, """{"ShowRewardedAdChance":"0.9","RewardedAdTripleChance":"0.5"}""")]
    [InlineData(200, """{"ShowRewardedAdChance":1e400,"RewardedAdTripleChance":null}""")]
    [InlineData(404, """{"ShowRewardedAdChance":0.9}""")]
    [InlineData(503, """{"ShowRewardedAdChance":0.9}""")]
    public async Task UnusableAnswerKeepsTheValuesInForceAndTheCache(int status, string body)
    {
        harness.WriteCache(CachedAnswer);
        // Compared byte for byte at the end, so even a rewrite of the same values in another form
        // would be noticed.
        byte[] cacheBefore = File.ReadAllBytes(harness.CachePath);
        await using LocalHttpServer server = LocalHttpServer.Answering(status, body);
        HttpRemoteConfig config = harness.Create(server.Address.ToString());

        config.Start();
        // Waits for two completions: the cache's announcement and then the refusal.
        await harness.PumpUntilCompletionsAsync(2);

        Assert.Equal(
            [
                new Completion(false, true, HttpRemoteConfig.ResponseFromCache, FromPump: true),
                new Completion(false, false, status, FromPump: true),
            ],
            harness.Completions);
        AssertValues(config, 0.25f, 0.5f);
        Assert.Equal(cacheBefore, File.ReadAllBytes(harness.CachePath));
        Assert.Single(harness.Log.Lines);
    }

    /// <summary>
    /// The limit is inclusive: 65,536 bytes pass and 65,537 do not. Sizes are tried with and
    /// without a declared length, since without one the reader learns the size only by reading.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024, true, true)]
    [InlineData(64 * 1024, false, true)]
    [InlineData(64 * 1024 + 1, true, false)]
    [InlineData(64 * 1024 + 1, false, false)]
    [InlineData(4 * 1024 * 1024, false, false)]
    public async Task AnswerIsRefusedPast64KiB(int size, bool sendLength, bool accepted)
    {
        harness.WriteCache(CachedAnswer);
        byte[] cacheBefore = File.ReadAllBytes(harness.CachePath);
        await using LocalHttpServer server = LocalHttpServer.Answering(200, PaddedAnswer(size), sendLength);
        HttpRemoteConfig config = harness.Create(server.Address.ToString());

        config.Start();
        await harness.PumpUntilCompletionsAsync(2);

        // Entry 0 is the cache's announcement. An accepted answer is also a change, because it
        // moves the first value from 0.25 to 0.9.
        Assert.Equal(new Completion(accepted, accepted, 200, FromPump: true), harness.Completions[1]);
        if (accepted)
        {
            // The second key is expected to be gone although the cache held 0.5 for it: an
            // accepted answer replaces the whole set and is not merged into it.
            AssertValues(config, 0.9f, null);
            Assert.Empty(harness.Log.Lines);
        }
        else
        {
            AssertValues(config, 0.25f, 0.5f);
            Assert.Equal(cacheBefore, File.ReadAllBytes(harness.CachePath));
            Assert.Contains("larger than", Assert.Single(harness.Log.Lines), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("silent", HttpRemoteConfig.ResponseTimedOut)]
    [InlineData("hangs up", HttpRemoteConfig.ResponseNoAnswer)]
    [InlineData("refuses", HttpRemoteConfig.ResponseNoAnswer)]
    public async Task NoAnswerKeepsTheCachedValuesAndReportsFailure(string server, int expectedResponse)
    {
        harness.WriteCache(CachedAnswer);
        // The "refuses" case has no server at all; await using accepts null, and the address then
        // comes from RefusingAddress.
        await using LocalHttpServer? listening = server switch
        {
            "silent" => LocalHttpServer.Silent(),
            "hangs up" => LocalHttpServer.HangingUp(),
            _ => null,
        };
        Uri address = listening?.Address ?? LocalHttpServer.RefusingAddress();
        HttpRemoteConfig config = harness.Create(address.ToString(), ShortTimeout);

        config.Start();
        await harness.PumpUntilCompletionsAsync(2);

        Assert.Equal(
            [
                new Completion(false, true, HttpRemoteConfig.ResponseFromCache, FromPump: true),
                new Completion(false, false, expectedResponse, FromPump: true),
            ],
            harness.Completions);
        AssertValues(config, 0.25f, 0.5f);
        Assert.Single(harness.Log.Lines);
    }

    [Fact]
    public async Task StartReturnsWhileTheServerIsStillThinking()
    {
        // Without this option SetResult could run the waiting server's continuation inline on the
        // test's own thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using LocalHttpServer server = LocalHttpServer.AnsweringAfter(release.Task, CachedAnswer);
        // Longer than the 15 seconds allowed for the request to arrive, so the config does not
        // time out while the test is still waiting for it.
        HttpRemoteConfig config = harness.Create(server.Address.ToString(), TimeSpan.FromSeconds(30));

        config.Start();

        // The request is held by the server, so a Start that waited for it could not have returned yet.
        await server.Requested.WaitAsync(TimeSpan.FromSeconds(15));
        // No cache was written, so there is nothing to announce and no key to find until the
        // server is released.
        Assert.Equal(0, harness.PumpOnce());
        Assert.False(config.HasKey(ShowKey));

        release.SetResult();
        await harness.PumpUntilCompletionsAsync(1);
        Assert.Equal([new Completion(true, true, 200, FromPump: true)], harness.Completions);
        AssertValues(config, 0.25f, 0.5f);
    }

    /// <summary>
    /// An unset or blank address means the feature is off and is not logged. A setting that is
    /// present but is not an absolute HTTP address gets one line in the log.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("ftp://{server}/config.json", true)]
    [InlineData("file:///config.json", true)]
    [InlineData("{server}/config.json", true)]
    [InlineData("config.json", true)]
    public async Task WithoutAnHttpAddressNothingIsFetched(string? setting, bool logged)
    {
        await using LocalHttpServer server = LocalHttpServer.Answering(200, CachedAnswer);
        string? address = setting?.Replace("{server}", server.Address.Authority, StringComparison.Ordinal);
        HttpRemoteConfig config = harness.Create(address);

        config.Start();
        // That nothing happens cannot be awaited, so the queue is pumped for a fixed while before
        // the counts are checked.
        await harness.PumpForAsync(TimeSpan.FromMilliseconds(200));

        Assert.Null(config.Address);
        Assert.Empty(harness.Completions);
        Assert.Equal(0, server.Requests);
        AssertValues(config, null, null);
        Assert.Equal(logged ? 1 : 0, harness.Log.Lines.Count);
    }

    [Theory]
    [InlineData("http://player:s3cret@{server}/config.json?key=s3cret", 404)]
    [InlineData("http://player:s3cret@{server}/config.json?key=s3cret", 200)]
    [InlineData("http://player:s3cret@{refused}/config.json?key=s3cret", 0)]
    [InlineData("ftp://player:s3cret@{server}/config.json?key=s3cret", 0)]
    [InlineData("file:///config.json?key=s3cret", 0)]
    [InlineData("s3cret", 0)]
    public async Task TheLogNeverShowsAPasswordOrAQuery(string setting, int status)
    {
        // A 200 with no usable number is logged too, naming the address it came from.
        await using LocalHttpServer server = LocalHttpServer.Answering(status == 0 ? 200 : status, """{"ShowRewardedAdChance":"high"}""");
        string address = setting
            .Replace("{server}", server.Address.Authority, StringComparison.Ordinal)
            .Replace("{refused}", LocalHttpServer.RefusingAddress().Authority, StringComparison.Ordinal);
        HttpRemoteConfig config = harness.Create(address, ShortTimeout);

        config.Start();
        // A rejected address is reported without any network traffic, so a short wait will do.
        // Otherwise 600 ms is twice the timeout, which leaves room for a failed request to be
        // logged.
        await harness.PumpForAsync(TimeSpan.FromMilliseconds(config.Address is null ? 100 : 600));

        // Requiring exactly one line keeps the checks below from passing on an empty log. The
        // search for "?" shows that the query is dropped as a whole, not just its secret value.
        string line = Assert.Single(harness.Log.Lines);
        Assert.DoesNotContain("s3cret", line, StringComparison.Ordinal);
        Assert.DoesNotContain("player", line, StringComparison.Ordinal);
        Assert.DoesNotContain("?", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[0.25, 0.5]")]
    [InlineData("""{"ShowRewardedAdChance":0.25""")]
    [InlineData("{}")]
    public void DamagedCacheIsReportedAndTheDefaultsStay(string cache)
    {
        harness.WriteCache(cache);

        HttpRemoteConfig config = harness.Create(null);
        config.Start();

        // A cache that yields no values is not announced, so listeners hear nothing and the log
        // line is the one sign of it.
        Assert.Equal(0, harness.PumpOnce());
        AssertValues(config, null, null);
        Assert.Single(harness.Log.Lines);
    }

    [Fact]
    public async Task AddressComesFromTheEnvironment()
    {
        await using LocalHttpServer server = LocalHttpServer.Answering(200, CachedAnswer);
        string? before = System.Environment.GetEnvironmentVariable(HttpRemoteConfig.AddressVariable);
        // The variable belongs to the whole process, so it is set just around the creation and
        // restored even on a throw. Start runs after that, so the config must have taken the
        // address when it was created.
        System.Environment.SetEnvironmentVariable(HttpRemoteConfig.AddressVariable, server.Address.ToString());
        HttpRemoteConfig config;
        try
        {
            config = harness.Track(HttpRemoteConfig.FromEnvironment(harness.Folder, harness.Queue, harness.Log));
        }
        finally
        {
            System.Environment.SetEnvironmentVariable(HttpRemoteConfig.AddressVariable, before);
        }

        config.Start();
        await harness.PumpUntilCompletionsAsync(1);

        Assert.Equal(server.Address, config.Address);
        Assert.Equal(1, server.Requests);
        AssertValues(config, 0.25f, 0.5f);
    }

    /// <summary>
    /// Null stands for a key that must be absent: with show null, HasKey must be false and GetFloat
    /// must hand back the 0.75 it was given. Checking both tells a missing key from one that
    /// happens to hold the fallback.
    /// </summary>
    private static void AssertValues(HttpRemoteConfig config, float? show, float? triple)
    {
        Assert.Equal(show.HasValue, config.HasKey(ShowKey));
        Assert.Equal(show ?? Fallback, config.GetFloat(ShowKey, Fallback));
        Assert.Equal(triple.HasValue, config.HasKey(TripleKey));
        Assert.Equal(triple ?? Fallback, config.GetFloat(TripleKey, Fallback));
    }

    /// <summary>
    /// A valid answer of exactly <paramref name="size"/> bytes: the object comes first and the rest is
    /// trailing white space, so a reader that cut the body short at the limit would still see good JSON.
    /// </summary>
    private static byte[] PaddedAnswer(int size)
    {
        byte[] body = new byte[size];
        // The spaces go in first, since filling afterwards would wipe out the object. The object
        // takes 28 bytes, so a size of 65,537 ends in 65,509 spaces; a size below 28 would make
        // CopyTo throw.
        Array.Fill(body, (byte)' ');
        Encoding.UTF8.GetBytes("""{"ShowRewardedAdChance":0.9}""").CopyTo(body, 0);
        return body;
    }
}
