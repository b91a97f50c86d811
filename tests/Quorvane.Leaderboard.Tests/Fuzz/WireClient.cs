/*
 * Speaks just enough HTTP/1.1 over a raw socket for a test to learn the status and body of each
 * answer. GetAsync obtains the connection from ConnectAsync, writes the request, takes the head
 * from ReadHeadAsync and then reads as many body bytes as Content-Length announced. The connection
 * fields outlive a call and are cleared together by Close, after which the next request connects
 * again. Requests must run one after another, because they share one socket and one read buffer
 * without a lock.
 */
using System.Net.Sockets;
using System.Text;

namespace Quorvane.Leaderboard.Tests.Fuzz;

/// <summary>
/// Sends GET requests whose target goes on the wire byte for byte as given (no escaping, no dot-segment folding),
/// over one kept-alive connection that is opened again whenever the server closes it.
/// </summary>
internal sealed class WireClient(Uri server) : IAsyncDisposable
{
    private const int MaxHead = 16 * 1024;
    /// <summary>
    /// One budget for connecting, sending and reading the whole answer, not a limit for each step.
    /// </summary>
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    private TcpClient? _tcp;
    private NetworkStream? _stream;
    private BufferedStream? _reader;

    /// <summary>The answer's status code and body.</summary>
    public async Task<(int Status, string Body)> GetAsync(byte[] target, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(RequestTimeout);
        var (stream, reader) = await ConnectAsync(timeout.Token);
        var request = new List<byte>(target.Length + 64);
        request.AddRange("GET "u8.ToArray());
        request.AddRange(target);
        // The target sits between two ASCII pieces as raw bytes, so even invalid UTF-8 reaches the
        // server unchanged.
        request.AddRange(Encoding.ASCII.GetBytes($" HTTP/1.1\r\nHost: {server.Authority}\r\n\r\n"));
        await stream.WriteAsync(request.ToArray(), timeout.Token);

        var head = await ReadHeadAsync(reader, timeout.Token);
        var lines = head.Split("\r\n");
        // "HTTP/1.1 " takes nine characters, so the status stands at indexes 9 to 11 and the line
        // needs at least 12: "HTTP/1.1 200 OK" gives 200.
        Assert.True(lines[0].StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && lines[0].Length >= 12, $"Not an HTTP answer: '{lines[0]}'");
        var status = int.Parse(lines[0].AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
        // Stays zero when no Content-Length arrives, which makes the body empty.
        var length = 0;
        var close = false;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            var name = colon < 0 ? line : line[..colon];
            var value = colon < 0 ? "" : line[(colon + 1)..].Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase) && value.Equals("close", StringComparison.OrdinalIgnoreCase))
            {
                close = true;
            }
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
            {
                Assert.Fail("The service answered with a chunked body; it always sends the length.");
            }
        }

        var body = new byte[length];
        // The body is read to its end even when only the status matters, since leftover bytes
        // would be taken for the head of the next answer.
        await reader.ReadExactlyAsync(body, timeout.Token);
        if (close)
        {
            Close();
        }

        return (status, Encoding.UTF8.GetString(body));
    }

    public ValueTask DisposeAsync()
    {
        Close();
        return ValueTask.CompletedTask;
    }

    private async Task<(NetworkStream Stream, BufferedStream Reader)> ConnectAsync(CancellationToken cancellationToken)
    {
        if (_stream is null || _reader is null)
        {
            _tcp = new TcpClient { NoDelay = true };
            await _tcp.ConnectAsync(server.Host, server.Port, cancellationToken);
            _stream = _tcp.GetStream();
            _reader = new BufferedStream(_stream, 64 * 1024);
        }

        return (_stream, _reader);
    }

    private async Task<string> ReadHeadAsync(BufferedStream stream, CancellationToken cancellationToken)
    {
        // The server answers one request at a time, so whatever the buffer reads ahead belongs to this answer.
        var head = new List<byte>(256);
        var one = new byte[1];
        // The count test keeps the four look-back indexes in range. Reading single bytes stops
        // exactly at the first body byte, and the buffer keeps that cheap.
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one, cancellationToken) == 0)
            {
                Close();
                Assert.Fail($"The server closed the connection mid-answer after {head.Count} bytes.");
            }

            head.Add(one[0]);
            Assert.True(head.Count <= MaxHead, "The answer's head is over 16 KiB.");
        }

        // Dropping the closing four bytes spares the caller empty lines when it splits the head.
        return Encoding.ASCII.GetString(head.ToArray(), 0, head.Count - 4);
    }

    /// <summary>
    /// May run repeatedly, as after a lost connection and again on disposal, because cleared fields
    /// are skipped.
    /// </summary>
    private void Close()
    {
        _reader?.Dispose();
        _reader = null;
        _stream?.Dispose();
        _tcp?.Dispose();
        _stream = null;
        _tcp = null;
    }
}
