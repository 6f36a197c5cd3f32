using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tidefinder.Desktop.Tests.Remote;

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 and a free port. Every connection has its request head read and
/// then gets whatever <c>respond</c> writes; the connection closes afterwards, which also ends a body sent
/// without a length. Speaking raw HTTP lets a test send what a polite server never would.
/// </summary>
internal sealed class LocalHttpServer : IAsyncDisposable
{
    private readonly TcpListener listener;
    private readonly Func<Stream, CancellationToken, Task> respond;
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource _requested = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<Task> connections = [];
    private readonly Task accepting;
    private int _requests;

    private LocalHttpServer(Func<Stream, CancellationToken, Task> respond)
    {
        this.respond = respond;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        accepting = AcceptAsync();
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/config.json");

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Completes once a request head has arrived.</summary>
    public Task Requested => _requested.Task;

    public static LocalHttpServer Answering(int status, string body) =>
        Answering(status, Encoding.UTF8.GetBytes(body), sendLength: true);

    public static LocalHttpServer Answering(int status, byte[] body, bool sendLength) =>
        new((stream, token) => WriteAnswerAsync(stream, status, body, sendLength, token));

    /// <summary>Holds every request until <paramref name="release"/> completes, then answers 200 with the body.</summary>
    public static LocalHttpServer AnsweringAfter(Task release, string body) =>
        new(async (stream, token) =>
        {
            await release.WaitAsync(token);
            await WriteAnswerAsync(stream, 200, Encoding.UTF8.GetBytes(body), sendLength: true, token);
        });

    /// <summary>Accepts and reads the request, then says nothing until the server is stopped.</summary>
    public static LocalHttpServer Silent() => new((_, token) => Task.Delay(Timeout.Infinite, token));

    /// <summary>Reads the request and hangs up without a word.</summary>
    public static LocalHttpServer HangingUp() => new((_, _) => Task.CompletedTask);

    /// <summary>An address on 127.0.0.1 where nothing listens: the port was free a moment ago and is closed again.</summary>
    public static Uri RefusingAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/config.json");
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        Task[] open;
        lock (connections)
        {
            open = [.. connections];
        }

        await Task.WhenAll([accepting, .. open]);
        stop.Dispose();
    }

    private static async Task WriteAnswerAsync(Stream stream, int status, byte[] body, bool sendLength, CancellationToken token)
    {
        var head = new StringBuilder()
            .Append("HTTP/1.1 ").Append(status).Append(status == 200 ? " OK" : " Not Good").Append("\r\n")
            .Append("Content-Type: application/json\r\nConnection: close\r\n");
        if (sendLength)
        {
            head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token);
        await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    private static async Task ReadRequestHeadAsync(Stream stream, CancellationToken token)
    {
        // A GET carries no body, so the head's blank line is the end of the request.
        byte[] one = new byte[1];
        int matched = 0;
        byte[] end = "\r\n\r\n"u8.ToArray();
        while (matched < end.Length)
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                throw new IOException("the client closed before finishing its request");
            }

            matched = one[0] == end[matched] ? matched + 1 : (one[0] == end[0] ? 1 : 0);
        }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                TcpClient connection = await listener.AcceptTcpClientAsync(stop.Token);
                lock (connections)
                {
                    connections.Add(ServeAsync(connection));
                }
            }
        }
        catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task ServeAsync(TcpClient connection)
    {
        using (connection)
        {
            try
            {
                NetworkStream stream = connection.GetStream();
                await ReadRequestHeadAsync(stream, stop.Token);
                Interlocked.Increment(ref _requests);
                _requested.TrySetResult();
                await respond(stream, stop.Token);
            }
            catch (Exception exception) when (exception is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client hung up (it stops reading an oversized answer) or the server was stopped.
            }
        }
    }
}
