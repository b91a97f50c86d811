using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvane.Tests.EndToEnd;

/// <summary>
/// A small server on 127.0.0.1 that reads each request's head and then answers it its own way: a proper text
/// answer, silence, bytes that are no HTTP at all, a flood. Every connection closes after one answer.
/// </summary>
internal sealed class LeaderboardFakeServer : IAsyncDisposable
{
    /// <summary>How long the misbehaving answers wait before they start, so that a frame blocked on one would be seen.</summary>
    public static readonly TimeSpan Delay = TimeSpan.FromMilliseconds(500);

    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);
    private readonly TcpListener _listener;
    private readonly Func<Stream, CancellationToken, Task> _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _targets = new();
    private readonly ConcurrentBag<Task> _connections = [];
    private readonly Task _accepting;

    private LeaderboardFakeServer(Func<Stream, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _accepting = AcceptAsync();
    }

    /// <summary>Like "http://127.0.0.1:41234/".</summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>The request targets received so far, oldest first.</summary>
    public IReadOnlyList<string> Targets => [.. _targets];

    /// <summary>Answers every request 200 with <paramref name="body"/>.</summary>
    public static LeaderboardFakeServer Text(string body) => new((stream, ct) => WriteTextAsync(stream, body, ct));

    /// <summary>Reads the request and never answers (until the server stops).</summary>
    public static LeaderboardFakeServer Silent() => new(static (_, ct) => Task.Delay(TimeSpan.FromSeconds(60), ct));

    /// <summary>Answers with random bytes that are no HTTP answer at all.</summary>
    public static LeaderboardFakeServer Binary() => new(static async (stream, ct) =>
    {
        await Task.Delay(Delay, ct);
        var bytes = new byte[64 * 1024];
        new Random(7).NextBytes(bytes);
        await stream.WriteAsync(bytes, ct);
    });

    /// <summary>Answers 200 with ten megabytes of well-formed rows and no length, ending only when it has sent them all.</summary>
    public static LeaderboardFakeServer TenMegabytes() => new(static async (stream, ct) =>
    {
        await Task.Delay(Delay, ct);
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"u8.ToArray(), ct);
        var rows = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("Zed|1|1\n", 8 * 1024)));
        for (var sent = 0; sent < 10 * 1024 * 1024; sent += rows.Length)
        {
            await stream.WriteAsync(rows, ct);
        }
    });

    /// <summary>Sends two megabytes on one line that never ends, so not even the status line is complete.</summary>
    public static LeaderboardFakeServer NoLineFeed() => new(static async (stream, ct) =>
    {
        await Task.Delay(Delay, ct);
        var line = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK " + new string('x', 64 * 1024));
        for (var sent = 0; sent < 2 * 1024 * 1024; sent += line.Length)
        {
            await stream.WriteAsync(line, ct);
        }

        await Task.Delay(TimeSpan.FromSeconds(60), ct);
    });

    /// <summary>Answers 200 with arbitrary bytes as the body: not text, but a proper HTTP answer.</summary>
    public static LeaderboardFakeServer BinaryBody() => new(static async (stream, ct) =>
    {
        var body = new byte[4096];
        new Random(11).NextBytes(body);
        await WriteAsync(stream, body, ct);
    });

    /// <summary>A loopback URL where nothing listens: connecting is refused.</summary>
    public static string StoppedUrl()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await Task.WhenAll(_connections.Append(_accepting)).WaitAsync(StopLimit);
        }
        catch (TimeoutException)
        {
            // A connection stuck in a write to a client that went away; the socket is closed with the test.
        }

        _stop.Dispose();
    }

    private static Task WriteTextAsync(Stream stream, string body, CancellationToken ct) => WriteAsync(stream, Encoding.UTF8.GetBytes(body), ct);

    private static async Task WriteAsync(Stream stream, byte[] body, CancellationToken ct)
    {
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, ct);
        await stream.WriteAsync(body, ct);
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _connections.Add(ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                _targets.Enqueue(await ReadTargetAsync(stream, _stop.Token));
                await _answer(stream, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client gave up (time-out, size cap) or the server is stopping: both are what the tests provoke.
            }
        }
    }

    private static async Task<string> ReadTargetAsync(Stream stream, CancellationToken ct)
    {
        var head = new List<byte>(512);
        var one = new byte[1];
        while (head.Count < 16 * 1024 && !(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, ct) == 0)
            {
                break;
            }

            head.Add(one[0]);
        }

        var line = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        var parts = line.Split(' ');
        return parts.Length > 1 ? parts[1] : line;
    }
}
