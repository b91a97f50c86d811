/*
 * Exercises the real HTTP client over loopback sockets, from accepted answers to refused
 * connections, bad URLs, time-outs and cancellation. Most tests start a LoopbackHttpServer with a
 * fixed reply, send a request, wait for it with Done and compare the result with what the server
 * recorded. Failures are expected as an Error on the request, not as exceptions.
 */
using System.Net;
using System.Net.Sockets;
using Quorvane.Engine.Web;

namespace Quorvane.Engine.Tests.Web;

public sealed class HttpWebClientTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this client is not shared
    /// between tests and Dispose closes it after each one.
    /// </summary>
    private readonly HttpWebClient _client = new(TimeSpan.FromSeconds(10));

    public void Dispose() => _client.Dispose();

    [Fact]
    public void A_2xx_answer_succeeds_with_its_text()
    {
        using var server = new LoopbackHttpServer(_ => new(200, "OK", "Ann|120|0|x\nBob|90\nZoë|5\n"));

        var request = _client.Get(server.BaseUrl + "lb/public/pipe/").Done();

        Assert.True(request.Succeeded);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("Ann|120|0|x\nBob|90\nZoë|5\n", request.Text);
    }

    [Theory]
    [InlineData(403, "Forbidden")]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(503, "Service Unavailable")]
    public void An_error_status_fails_with_the_status_as_error_text(int status, string reason)
    {
        using var server = new LoopbackHttpServer(_ => new(status, reason, "no such leaderboard"));

        var request = _client.Get(server.BaseUrl + "lb/x/pipe/").Done();

        Assert.False(request.Succeeded);
        Assert.Equal($"HTTP {status} {reason}", request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("no such leaderboard", request.Text);
    }

    [Fact]
    public void A_server_that_never_answers_fails_with_timeout()
    {
        // A null reply keeps the connection open, so only the client's own 300 ms limit can end
        // the request, well before Done gives up after 10 seconds.
        using var server = new LoopbackHttpServer(_ => null);
        using var client = new HttpWebClient(TimeSpan.FromMilliseconds(300));

        var request = client.Get(server.BaseUrl + "slow").Done();

        Assert.False(request.Succeeded);
        Assert.Equal("timeout", request.Error);
        Assert.Single(server.Targets); // it did reach the server, so the time-out is the server's silence
    }

    [Fact]
    public void A_refused_connection_fails_with_the_socket_message()
    {
        // Port 0 lets the system pick a free port. It must be read before Stop, and once the
        // listener is gone a connection to it is refused.
        var unused = new TcpListener(IPAddress.Loopback, 0);
        unused.Start();
        var port = ((IPEndPoint)unused.LocalEndpoint).Port;
        unused.Stop();

        var request = _client.Get($"http://127.0.0.1:{port}/lb/").Done();

        Assert.False(request.Succeeded);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("http://127.0.0.1/add/Ann Lee/5")]
    [InlineData("http://127.0.0.1/add/Zoë/5")]
    [InlineData("")]
    public void A_bad_url_fails_at_once_without_throwing(string url)
    {
        // Done is left out on purpose of the check: the request must already be finished when Get
        // returns, so the URL is judged before any network work.
        var request = _client.Get(url);

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.StartsWith("invalid URL: ", request.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://127.0.0.1/lb/qv-write-secret/add/Ann Lee/5", "an unescaped character U+0020 at position 43")]
    [InlineData("gopher://127.0.0.1/lb/qv-write-secret/add/Ann/5", "not an absolute http or https URL")]
    public void The_error_of_a_bad_url_says_what_is_wrong_without_the_url_which_may_hold_a_code(string url, string problem)
    {
        var request = _client.Get(url);

        Assert.Contains(problem, request.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("qv-write-secret", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Names that are only "." or ".." need escaping because URL handling would otherwise drop them
    /// as dot segments and change the path. A name that already looks escaped gets its percent sign
    /// escaped, so "%2e%2e" arrives as "%252e%252e". The empty name leaves an empty segment,
    /// "/add//120".
    /// </summary>
    [Theory]
    [InlineData("Ann Lee", "Ann+Lee")]
    [InlineData("a/b", "a%2fb")]
    [InlineData("a?b#c", "a%3fb%23c")]
    [InlineData("..", "%2e%2e")]
    [InlineData(".", "%2e")]
    [InlineData("%2e%2e", "%252e%252e")]
    [InlineData("Zoë", "Zo%c3%ab")]
    [InlineData("", "")]
    public void An_escaped_name_reaches_the_server_as_one_path_segment_exactly_as_escaped(string name, string onTheWire)
    {
        using var server = new LoopbackHttpServer(_ => new(200, "OK", ""));

        var request = _client.Get(server.BaseUrl + "lb/private/add/" + UrlEscape.Escape(name) + "/120").Done();

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(["/lb/private/add/" + onTheWire + "/120"], server.Targets);
    }

    [Fact]
    public void Closing_the_client_cancels_requests_in_flight_and_refuses_new_ones()
    {
        using var server = new LoopbackHttpServer(_ => null);
        var client = new HttpWebClient(TimeSpan.FromSeconds(30));
        var inFlight = client.Get(server.BaseUrl + "slow");
        // Waiting until the server has recorded the target makes sure that Dispose meets a request
        // in flight, not one that has yet to be sent.
        WaitUntil(() => server.Targets.Count == 1);

        // The client's limit of 30 seconds is longer than the 10 that Done allows, so "cancelled"
        // can only come from this call in time. A later Get returns a finished request and does
        // not throw.
        client.Dispose();

        Assert.Equal("cancelled", inFlight.Done().Error);
        var late = client.Get(server.BaseUrl + "late");
        Assert.True(late.IsDone);
        Assert.Equal("cancelled", late.Error);
    }

    /// <summary>
    /// Polls every 5 ms and fails the test after 10 seconds, so a condition that never holds cannot
    /// hang the run.
    /// </summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "condition not met within 10 s");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_post_sends_its_bytes_and_headers_and_keeps_the_answers_bytes()
    {
        byte[] sent = [0x51, 0x52, 0x00, 0xFF, 0x0A, 0x80];
        // 0xC3 starts a two-byte UTF-8 sequence that 0x28 cannot continue, so these bytes would
        // not survive a round trip through text.
        byte[] answer = [0x00, 0xC3, 0x28, 0x7F];
        using var server = new LoopbackHttpServer(_ => new(202, "Accepted", "", answer));

        var request = _client.Post(server.BaseUrl + "runs/w?name=Ann&score=5", sent, [new("Run-Token", "tok-1")]).Done();

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(202, request.StatusCode);
        Assert.Equal(answer, request.Bytes);
        var (head, body) = Assert.Single(server.Requests);
        Assert.StartsWith("POST /runs/w?name=Ann&score=5 HTTP/1.1\r\n", head, StringComparison.Ordinal);
        Assert.Contains("\r\nRun-Token: tok-1", head, StringComparison.Ordinal);
        Assert.Contains("\r\nContent-Type: application/octet-stream", head, StringComparison.Ordinal);
        Assert.Equal(sent, body);
    }

    [Fact]
    public void A_post_answered_404_fails_with_its_status_and_a_header_the_client_refuses_fails_the_request_only()
    {
        using var server = new LoopbackHttpServer(_ => new(404, "Not Found", "no such endpoint"));

        var missing = _client.Post(server.BaseUrl + "runs/w", [1, 2, 3]).Done();
        // The space makes the header name invalid. The request fails with status 0, and the single
        // recorded target below shows that only the first post reached the server.
        var refused = _client.Post(server.BaseUrl + "runs/w", [1], [new("Bad Header", "x")]).Done();

        Assert.Equal((false, 404, "HTTP 404 Not Found", "no such endpoint"), (missing.Succeeded, missing.StatusCode, missing.Error, missing.Text));
        Assert.False(refused.Succeeded);
        Assert.Equal(0, refused.StatusCode);
        Assert.Single(server.Targets);
    }
}
