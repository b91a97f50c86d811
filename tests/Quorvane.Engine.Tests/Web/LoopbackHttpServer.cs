/*
 * Gives the web client tests a real socket peer whose replies they choose. The constructor starts
 * listening and launches the accept loop, which hands each connection to its own ServeAsync task:
 * read one request, record it, ask the handler, write the reply and close. Those tasks fill
 * concurrent queues while the test thread reads snapshots of them. Dispose cancels the shared
 * token and waits for the loop, which in turn waits for its connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvane.Engine.Tests.Web;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port that answers each request from a handler and records the
/// raw request targets exactly as sent, with each request's head and body. A null reply holds the connection open without answering.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Bounds the serving of one connection, the wait for open connections at the end and the wait
    /// in Dispose.
    /// </summary>
    private static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(10);
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Reply?> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _targets = new();
    private readonly ConcurrentQueue<(string Head, byte[] Body)> _requests = new();
    private readonly Task _accepting;

    public LoopbackHttpServer(Func<string, Reply?> handler)
    {
        _handler = handler;
        // The listener must start before BaseUrl is read, as port 0 is replaced by a real port
        // only then.
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public IReadOnlyList<string> Targets => [.. _targets];

    /// <summary>Every request's head (request line and headers, as text) and body bytes, oldest first.</summary>
    public IReadOnlyList<(string Head, byte[] Body)> Requests => [.. _requests];

    public void Dispose()
    {
        // Cancelling first releases the pending accept and the connections held open by a null
        // reply. The token source is disposed last because those tasks still use it. An exception
        // that ServeAsync does not catch, such as most thrown by a handler, surfaces from the
        // Wait.
        _stop.Cancel();
        _listener.Stop();
        _accepting.Wait(ReadLimit);
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        var connections = new List<Task>();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                connections.Add(ServeAsync(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        await Task.WhenAll(connections).WaitAsync(ReadLimit);
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        deadline.CancelAfter(ReadLimit);
        try
        {
            var stream = client.GetStream();
            var (head, body) = await ReadRequestAsync(stream, deadline.Token);
            // The request line "GET /slow HTTP/1.1" yields "/slow". A head without a space raises
            // the IndexOutOfRangeException caught below, and nothing is recorded.
            var target = head.Split(' ')[1];
            // Recorded before the reply is written, so a test that has its answer also finds its
            // request here.
            _targets.Enqueue(target);
            _requests.Enqueue((head, body));
            var reply = _handler(target);
            if (reply is null)
            {
                // Waits on the stop token, not the deadline, so the silence can outlast ReadLimit.
                // Cancellation ends it with an exception that the catch absorbs.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }

            // Content-Length must count encoded bytes, not characters: "Zoë" has three characters
            // but takes four bytes.
            var answer = reply.Bytes ?? Encoding.UTF8.GetBytes(reply.Body);
            var header = $"HTTP/1.1 {reply.Status} {reply.Reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {answer.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), deadline.Token);
            await stream.WriteAsync(answer, deadline.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or IndexOutOfRangeException)
        {
            // The client went away or the server is stopping.
        }
    }

    // The head ends at the first blank line; a body of Content-Length bytes follows, part of it maybe in the same read.
    private static async Task<(string Head, byte[] Body)> ReadRequestAsync(NetworkStream stream, CancellationToken token)
    {
        var received = new List<byte>();
        var buffer = new byte[1024];
        int end;
        while ((end = HeadEnd(received)) < 0)
        {
            var n = await stream.ReadAsync(buffer, token);
            // A read of zero bytes means the peer closed its side before the blank line came.
            if (n == 0 || received.Count > 64 * 1024)
            {
                throw new IOException("request head incomplete");
            }

            received.AddRange(buffer.AsSpan(0, n));
        }

        var head = Encoding.ASCII.GetString([.. received.GetRange(0, end)]);
        // Skips the four bytes of the blank line. With 50 bytes received and the head ending at
        // 40, 6 body bytes are already here.
        var body = received.GetRange(end + 4, received.Count - end - 4);
        // Splitting at the first colon only keeps values with colons whole. Without the header the
        // length is 0, so no body is awaited.
        var length = head.Split("\r\n").Select(l => l.Split(':', 2)).Where(f => f.Length == 2 && f[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(f => int.Parse(f[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(buffer, token);
            if (n == 0)
            {
                throw new IOException("request body incomplete");
            }

            body.AddRange(buffer.AsSpan(0, n));
        }

        return (head, [.. body]);
    }

    /// <summary>
    /// Returns the index where CR LF CR LF starts, or -1 while it has not fully arrived.
    /// </summary>
    private static int HeadEnd(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        }

        return -1;
    }

    public sealed record Reply(int Status, string Reason, string Body, byte[]? Bytes = null);
}
