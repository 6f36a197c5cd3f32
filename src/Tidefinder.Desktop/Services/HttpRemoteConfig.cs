using System.Net;
using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// Remote tuning values fetched once per launch from an address given in <see cref="AddressVariable"/>.
/// <para>
/// Threading: the values in force are only ever read and replaced on the main thread. The fetch runs on
/// a background task that parses the answer into a fresh dictionary and posts it through the
/// <see cref="MainThreadQueue"/>; the swap and <see cref="RemoteConfig.OnCompleted"/> happen when the frame
/// loop drains that post, so a reader never sees a half-applied answer and never needs a lock.
/// </para>
/// <para>
/// Completions, in order: if the data folder holds a cached answer, its values are in force from
/// construction and <see cref="Start"/> posts one completion for it first
/// (false, whether it holds any value, <see cref="ResponseFromCache"/>), so subscribers that began with
/// their defaults read it. Then, when there is an address, exactly one completion for the fetch:
/// (true, whether the values differ, HTTP status) for a good answer; (false, false, status) for a bad
/// status or an unusable body; (false, false, <see cref="ResponseNoAnswer"/> or
/// <see cref="ResponseTimedOut"/>) when nothing answered. With neither cache nor address nothing fires and
/// the defaults stay.
/// </para>
/// </summary>
public sealed class HttpRemoteConfig : RemoteConfig, IDisposable
{
    public const string AddressVariable = "TIDEFINDER_CONFIG_URL";
    public const string CacheFileName = "remote-config.json";

    /// <summary>Refused, unreachable or dropped before a status arrived.</summary>
    public const int ResponseNoAnswer = 0;

    public const int ResponseTimedOut = -1;

    /// <summary>The completion that announces the cached answer loaded at construction.</summary>
    public const int ResponseFromCache = -2;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(4);

    private const string LogPrefix = "Remote config: ";

    private readonly Uri? _address;
    private readonly string? cacheFolder;
    private readonly string? cachePath;
    private readonly MainThreadQueue queue;
    private readonly ILog log;
    private readonly TimeSpan timeout;
    private readonly CancellationTokenSource lifetime = new();
    private readonly bool hasCachedAnswer;
    private HttpClient? client;

    // Replaced whole, never edited, and only on the main thread.
    private Dictionary<string, float> values;
    private bool started;
    private bool disposed;

    /// <summary>With a null <paramref name="cacheFolder"/> (no data folder) nothing is cached.</summary>
    public HttpRemoteConfig(string? address, string? cacheFolder, MainThreadQueue queue, ILog log, TimeSpan? timeout = null)
    {
        if (cacheFolder is not null)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(cacheFolder);
        }

        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(log);
        TimeSpan wait = timeout ?? DefaultTimeout;
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(wait, TimeSpan.Zero, nameof(timeout));

        this.cacheFolder = cacheFolder;
        this.queue = queue;
        this.log = log;
        this.timeout = wait;
        cachePath = cacheFolder is null ? null : Path.Combine(cacheFolder, CacheFileName);
        this._address = ParseAddress(address, log);

        Dictionary<string, float>? cached = cachePath is null ? null : LoadCache(cachePath, log);
        hasCachedAnswer = cached is not null;
        values = cached ?? new Dictionary<string, float>(StringComparer.Ordinal);
    }

    /// <summary>The address that will be fetched, or null when none (or none acceptable) was configured.</summary>
    public Uri? Address => _address;

    /// <summary>The desktop build's own: address from <see cref="AddressVariable"/>, cache in the data folder.</summary>
    public static HttpRemoteConfig FromEnvironment(MainThreadQueue queue, ILog log) =>
        FromEnvironment(DataFolder.Resolve(), queue, log);

    public static HttpRemoteConfig FromEnvironment(string? cacheFolder, MainThreadQueue queue, ILog log, TimeSpan? timeout = null) =>
        new(System.Environment.GetEnvironmentVariable(AddressVariable), cacheFolder, queue, log, timeout);

    public override bool HasKey(string key) => values.ContainsKey(key);

    public override float GetFloat(string key, float fallback) =>
        values.TryGetValue(key, out float value) ? value : fallback;

    /// <summary>Posts the cached completion and starts the fetch in the background; returns at once. Later calls do nothing.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (started)
        {
            return;
        }

        started = true;

        // Posted before the fetch begins, so the cached completion always precedes the fetch's own.
        if (hasCachedAnswer)
        {
            queue.Post(CompleteFromCache);
        }

        if (_address is null)
        {
            return;
        }

        HttpClient http = CreateClient(timeout);
        client = http;
        Uri from = _address;
        CancellationToken stop = lifetime.Token;
        _ = Task.Run(() => FetchAndPostAsync(http, from, stop), CancellationToken.None);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // A fetch still under way ends through its cancellation; its queued completion sees
        // `disposed` and raises nothing.
        disposed = true;
        lifetime.Cancel();
        client?.Dispose();
        lifetime.Dispose();
    }

    private static HttpClient CreateClient(TimeSpan timeout)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            AutomaticDecompression = DecompressionMethods.None,
        };

        // The deadline is our own token over the whole exchange, body included; the client's timeout
        // would only cover the headers once the body is streamed.
        var http = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Tidefinder");
        http.DefaultRequestHeaders.Accept.ParseAdd("application/json");
        return http;
    }

    private static Uri? ParseAddress(string? text, ILog log)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri))
        {
            // The text itself is not repeated: it may hold a password or a key.
            log.Write(LogLevel.Warning, $"{LogPrefix}ignoring {AddressVariable}: it is not an absolute address; only http and https addresses are fetched.");
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            return uri;
        }

        log.Write(LogLevel.Warning, $"{LogPrefix}ignoring {AddressVariable}: its scheme is \"{uri.Scheme}\"; only http and https addresses are fetched.");
        return null;
    }

    // The user part may carry a password and the query a key of the operator's; the log gets scheme,
    // host, port and path only.
    private static string Describe(Uri from) =>
        from.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    private static Dictionary<string, float>? LoadCache(string path, ILog log)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                return null;
            }

            if (file.Length > RemoteConfigAnswer.MaxBytes)
            {
                log.Write(LogLevel.Warning, $"{LogPrefix}the cached answer is larger than {RemoteConfigAnswer.MaxBytes} bytes; ignoring it.");
                return null;
            }

            if (RemoteConfigAnswer.TryParse(File.ReadAllBytes(path), out Dictionary<string, float>? cached, out string? problem))
            {
                return cached;
            }

            log.Write(LogLevel.Warning, $"{LogPrefix}the cached answer is damaged ({problem}); ignoring it until a good answer replaces it.");
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"{LogPrefix}the cached answer cannot be read ({exception.Message}); ignoring it.");
            return null;
        }
    }

    private static async Task<ReadOnlyMemory<byte>?> ReadBoundedAsync(HttpContent content, CancellationToken token)
    {
        // One byte past the limit is enough to know the answer is too large; nothing more is read.
        byte[] buffer = new byte[RemoteConfigAnswer.MaxBytes + 1];
        int filled = 0;
        Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            while (filled < buffer.Length)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                filled += read;
            }
        }

        // Spelled out: in a conditional, null would convert through byte[] into an empty Memory, which
        // reads as a body that is not JSON rather than as one that is too large.
        if (filled > RemoteConfigAnswer.MaxBytes)
        {
            return null;
        }

        return buffer.AsMemory(0, filled);
    }

    private static bool SameValues(Dictionary<string, float> a, Dictionary<string, float> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        foreach (KeyValuePair<string, float> pair in a)
        {
            if (!b.TryGetValue(pair.Key, out float other) || !other.Equals(pair.Value))
            {
                return false;
            }
        }

        return true;
    }

    private async Task FetchAndPostAsync(HttpClient http, Uri from, CancellationToken stop)
    {
        // Whatever goes wrong in the background, the main thread must still hear of it exactly once.
        FetchOutcome outcome;
        try
        {
            outcome = await FetchAsync(http, from, stop).ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            outcome = FetchOutcome.Failed(ResponseNoAnswer, $"fetching {Describe(from)} failed ({exception.Message})");
        }

        queue.Post(() => Complete(outcome));
    }

    private async Task<FetchOutcome> FetchAsync(HttpClient http, Uri from, CancellationToken stop)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
        deadline.CancelAfter(timeout);
        try
        {
            using HttpResponseMessage response = await http
                .GetAsync(from, HttpCompletionOption.ResponseHeadersRead, deadline.Token)
                .ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return FetchOutcome.Failed(status, $"{Describe(from)} answered {status} {response.ReasonPhrase}");
            }

            ReadOnlyMemory<byte>? body = response.Content.Headers.ContentLength > RemoteConfigAnswer.MaxBytes
                ? null
                : await ReadBoundedAsync(response.Content, deadline.Token).ConfigureAwait(false);
            if (body is null)
            {
                return FetchOutcome.Failed(status, $"the answer of {Describe(from)} is larger than {RemoteConfigAnswer.MaxBytes} bytes");
            }

            if (!RemoteConfigAnswer.TryParse(body.Value, out Dictionary<string, float>? answer, out string? problem))
            {
                return FetchOutcome.Failed(status, $"{problem} ({Describe(from)})");
            }

            return FetchOutcome.Good(status, answer, TryWriteCache(answer));
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return FetchOutcome.Failed(ResponseTimedOut, $"{Describe(from)} did not answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException)
        {
            return FetchOutcome.Failed(ResponseNoAnswer, $"{Describe(from)} could not be reached ({exception.Message})");
        }
    }

    /// <summary>
    /// Runs on the fetching task. Written atomically, so a crash mid-write leaves the previous good answer
    /// rather than a torn file; a failure only costs the next launch its head start.
    /// </summary>
    private string? TryWriteCache(Dictionary<string, float> answer)
    {
        if (cacheFolder is null || cachePath is null)
        {
            return null;
        }

        try
        {
            DataFolder.CreatePrivate(cacheFolder);
            AtomicFile.WriteAllBytes(cachePath, RemoteConfigAnswer.Serialize(answer));
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return $"the answer is in force but could not be cached ({exception.Message})";
        }
    }

    private void CompleteFromCache()
    {
        if (disposed)
        {
            return;
        }

        RaiseCompleted(false, values.Count > 0, ResponseFromCache);
    }

    private void Complete(FetchOutcome outcome)
    {
        if (disposed)
        {
            return;
        }

        // Logged here rather than on the fetching task, so the log is only ever written from one thread.
        if (outcome.Problem is not null)
        {
            string consequence = outcome.Values is null ? "; keeping the values in force." : ".";
            log.Write(LogLevel.Warning, LogPrefix + outcome.Problem + consequence);
        }

        bool changed = false;
        if (outcome.Values is not null)
        {
            changed = !SameValues(values, outcome.Values);
            values = outcome.Values;
        }

        RaiseCompleted(outcome.Values is not null, changed, outcome.Response);
    }

    private readonly record struct FetchOutcome(Dictionary<string, float>? Values, int Response, string? Problem)
    {
        public static FetchOutcome Good(int response, Dictionary<string, float> values, string? cacheProblem) =>
            new(values, response, cacheProblem);

        public static FetchOutcome Failed(int response, string problem) => new(null, response, problem);
    }
}
