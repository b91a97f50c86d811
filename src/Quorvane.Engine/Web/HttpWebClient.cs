namespace Quorvane.Engine.Web;

/// <summary>
/// GET and POST requests over one shared <see cref="HttpClient"/>, each bounded by a time-out. Requests run on the thread
/// pool; their results are published for the main thread to poll. The URL is sent exactly as given (no
/// re-escaping, no "%2e%2e" folding), so an escaped name stays one path segment on the wire.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    /// <summary>The largest answer read; a bigger one fails rather than filling memory.</summary>
    public const int MaxResponseBytes = 1024 * 1024;

    private static readonly UriCreationOptions Verbatim = new() { DangerousDisablePathAndQueryCanonicalization = true };

    private readonly HttpClient _http;
    private readonly CancellationTokenSource _closing = new();
    private readonly TimeSpan _timeout;
    private readonly Task _ready;

    /// <summary>A client whose requests fail with "timeout" after <paramref name="timeout"/>; with <paramref name="ready"/>,
    /// requests wait (within their time-out) until it completes, so a server still starting in the background is not refused.</summary>
    public HttpWebClient(TimeSpan timeout, Task? ready = null)
    {
        _ready = ready ?? Task.CompletedTask;
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        _timeout = timeout;
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5), // picks up DNS changes in a long session
            MaxAutomaticRedirections = 5,
        };

        // The client's own time-out is off: ours is per request and tells a time-out apart from Dispose.
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxResponseBytes };
    }

    /// <inheritdoc/>
    public WebRequest Get(string url)
    {
        url ??= "";
        if (!TryParse(url, out var uri, out var problem))
        {
            return WebRequest.Failed(url, $"invalid URL: {problem}");
        }

        if (_closing.IsCancellationRequested)
        {
            return WebRequest.Failed(url, "cancelled");
        }

        var request = new WebRequest(url);
        _ = Task.Run(() => SendAsync(request, uri));
        return request;
    }

    /// <inheritdoc/>
    public WebRequest Post(string url, byte[] body, IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        url ??= "";
        if (!TryParse(url, out var uri, out var problem))
        {
            return WebRequest.Failed(url, $"invalid URL: {problem}");
        }

        if (_closing.IsCancellationRequested)
        {
            return WebRequest.Failed(url, "cancelled");
        }

        var request = new WebRequest(url, "POST", body ?? [], headers);
        _ = Task.Run(() => SendAsync(request, uri));
        return request;
    }

    /// <summary>Cancels requests in flight (they fail with "cancelled") and releases the connections.</summary>
    public void Dispose()
    {
        _closing.Cancel();
        _http.Dispose();
        _closing.Dispose();
    }

    internal static bool TryParse(string url, out Uri uri, out string problem)
    {
        // The problem never quotes the URL: the game's URLs carry the leaderboard's codes, and errors reach the log.
        uri = null!;
        for (var i = 0; i < url.Length; i++)
        {
            // Sent verbatim, so nothing may need escaping any more: a raw space would break the request line.
            var c = url[i];
            if (c <= ' ' || c >= '\u007f')
            {
                problem = $"the URL holds an unescaped character U+{(int)c:X4} at position {i}";
                return false;
            }
        }

        if (!Uri.TryCreate(url, Verbatim, out var parsed) || parsed.Scheme is not ("http" or "https"))
        {
            problem = "the URL is not an absolute http or https URL";
            return false;
        }

        uri = parsed;
        problem = "";
        return true;
    }

    private static string StatusError(HttpResponseMessage response)
    {
        var reason = response.ReasonPhrase;
        var code = (int)response.StatusCode;
        return string.IsNullOrWhiteSpace(reason) ? $"HTTP {code}" : $"HTTP {code} {reason}";
    }

    private async Task SendAsync(WebRequest request, Uri uri)
    {
        CancellationTokenSource? deadline = null;
        try
        {
            deadline = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            deadline.CancelAfter(_timeout);
            if (!_ready.IsCompletedSuccessfully) await _ready.WaitAsync(deadline.Token).ConfigureAwait(false);
            using var message = Message(request, uri);
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseContentRead, deadline.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                request.TryComplete((int)response.StatusCode, bytes);
            }
            else
            {
                request.TryFail(StatusError(response), (int)response.StatusCode, System.Text.Encoding.UTF8.GetString(bytes));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException && _closing.IsCancellationRequested)
        {
            request.TryFail("cancelled");
        }
        catch (OperationCanceledException)
        {
            request.TryFail("timeout");
        }
        catch (Exception e)
        {
            // Whatever goes wrong on the way becomes the request's error; nothing reaches the game as an exception.
            request.TryFail(e.Message);
        }
        finally
        {
            DisposeQuietly(deadline);
        }
    }

    private static HttpRequestMessage Message(WebRequest request, Uri uri)
    {
        var message = new HttpRequestMessage(request.Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
        if (request.Method == "POST")
        {
            message.Content = new ByteArrayContent(request.Body);
            message.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
        }

        foreach (var (name, value) in request.Headers)
        {
            // A header the client refuses (a bad name or value) fails this request rather than the game.
            message.Headers.Add(name, value);
        }

        return message;
    }

    private static void DisposeQuietly(CancellationTokenSource? source)
    {
        try
        {
            source?.Dispose();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
