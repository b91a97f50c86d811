using System.Net.Sockets;
using System.Text;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>Sends a request with the method and target byte for byte as given, which HttpClient's URI handling would tidy up.</summary>
internal static class RawHttp
{
    public static async Task<(int Status, string Body)> GetAsync(Uri server, string target)
    {
        var answer = await SendAsync(server, "GET", target);
        return (answer.Status, answer.Body);
    }

    /// <summary>The status, the head (status line and headers) and the body of the answer.</summary>
    public static async Task<RawAnswer> SendAsync(Uri server, string method, string target)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port, timeout.Token);
        await using var stream = client.GetStream();
        var request = $"{method} {target} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request), timeout.Token);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync(timeout.Token);
        var status = int.Parse(response.AsSpan(9, 3));
        var bodyStart = response.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return bodyStart < 0
            ? new RawAnswer(status, response, "")
            : new RawAnswer(status, response[..bodyStart], response[(bodyStart + 4)..]);
    }
}

/// <summary>An answer as it came over the wire.</summary>
internal sealed record RawAnswer(int Status, string Head, string Body)
{
    /// <summary>The value of a header, or null when the answer has none.</summary>
    public string? Header(string name) => Head.Split("\r\n").Skip(1)
        .Select(line => line.Split(':', 2))
        .Where(parts => parts.Length == 2 && parts[0].Trim().Equals(name, StringComparison.OrdinalIgnoreCase))
        .Select(parts => parts[1].Trim())
        .FirstOrDefault();
}
