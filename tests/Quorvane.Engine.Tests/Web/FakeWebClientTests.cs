/*
 * Pins down how the in-memory web client behaves, since other tests rely on it in place of a
 * network. Requests are queued by Get or Post and finish through a script in CompletePending, at
 * once inside Get, or by hand through Succeed and Fail. Scripts match by URL prefix, and each test
 * creates its own client, so no scripts carry over.
 */
using Quorvane.Engine.Web;
using Quorvane.Harness.Doubles;

namespace Quorvane.Engine.Tests.Web;

public sealed class FakeWebClientTests
{
    private const string Lb = "http://127.0.0.1:5000/lb/";

    [Fact]
    public void Requests_stay_pending_until_completed_and_then_take_the_latest_matching_script()
    {
        // The general script matches the two longer prefixes as well. They win because they are
        // added later, so reversing the order would make "general" answer those requests too.
        var client = new FakeWebClient()
            .Answer(Lb, "general")
            .AnswerError(Lb + "private/add/", "HTTP 403 Forbidden")
            .Answer(Lb + "public/pipe/", "Ann|120\n");

        var upload = client.Get(Lb + "private/add/Ann/120");
        var download = client.Get(Lb + "public/pipe/");
        var other = client.Get(Lb + "other");
        var unscripted = client.Get("http://elsewhere/");

        Assert.Equal(4, client.Pending.Count);
        Assert.Equal(4, client.CompletePending());

        Assert.Equal((false, "HTTP 403 Forbidden"), (upload.Succeeded, upload.Error));
        Assert.Equal((true, "Ann|120\n"), (download.Succeeded, download.Text));
        Assert.Equal("general", other.Text);
        // A request without a script is still finished by CompletePending, but as a failure that
        // names its URL.
        Assert.Equal("no scripted answer for http://elsewhere/", unscripted.Error);
        Assert.Empty(client.Pending);
        Assert.Equal([Lb + "private/add/Ann/120", Lb + "public/pipe/", Lb + "other", "http://elsewhere/"], client.Urls);
    }

    [Fact]
    public void Complete_at_once_finishes_scripted_requests_inside_get_and_leaves_the_rest_pending()
    {
        var client = new FakeWebClient { CompleteAtOnce = true }.Answer("http://probe/", "ok");

        Assert.True(client.Get("http://probe/").IsDone);
        // Here the missing script leaves the request pending, unlike in CompletePending, which
        // would fail it.
        Assert.False(client.Get("http://unscripted/").IsDone);
    }

    [Fact]
    public void A_request_can_be_finished_by_hand_in_any_order()
    {
        var client = new FakeWebClient();
        var first = client.Get(Lb + "a");
        var second = client.Get(Lb + "b");

        Assert.True(FakeWebClient.Fail(second, "timeout"));
        // Finishing a request by hand also takes it out of Pending, even when an older one is
        // still waiting.
        Assert.Equal([first], client.Pending);
        Assert.True(FakeWebClient.Succeed(first, "done"));
        Assert.Equal(("done", "timeout"), (first.Text, second.Error));
    }

    /// <summary>
    /// The status alone decides the outcome: 202 succeeds, while 404 and 503 fail with an error
    /// made from the number. The scripted text stays readable in each case.
    /// </summary>
    [Theory]
    [InlineData(202, true, null)]
    [InlineData(404, false, "HTTP 404")]
    [InlineData(503, false, "HTTP 503")]
    public void A_scripted_status_answers_as_a_server_would(int status, bool succeeds, string? error)
    {
        var client = new FakeWebClient().Answer("http://x/runs/", status, "run-7");
        byte[] body = [1, 2, 3];

        var request = client.Post("http://x/runs/w", body, [new("Run-Token", "t")]);
        // Changing the caller's array after Post shows whether the request took a copy; a shared
        // array would read 9, 2, 3 below.
        body[0] = 9;
        client.CompletePending();

        Assert.Equal((succeeds, status, error, "run-7"), (request.Succeeded, request.StatusCode, request.Error, request.Text));
        // The request keeps what was sent, not what the caller's buffer holds later.
        Assert.Equal([1, 2, 3], request.Body);
        Assert.Equal(("POST", "Run-Token", "t"), (request.Method, request.Headers[0].Key, request.Headers[0].Value));
    }

    [Fact]
    public void A_scripted_failure_has_no_status_and_scripted_bytes_come_back_whole()
    {
        var client = new FakeWebClient().AnswerError("http://x/a", "Connection refused").AnswerBytes("http://x/b", 200, [0xFF, 0x00]);

        var failed = client.Get("http://x/a");
        var bytes = client.Get("http://x/b");
        client.CompletePending();

        // Status 0 tells a failure without an HTTP answer from one that a server sent.
        Assert.Equal((false, 0, "Connection refused"), (failed.Succeeded, failed.StatusCode, failed.Error));
        Assert.Equal([0xFF, 0x00], bytes.Bytes);
    }
}
