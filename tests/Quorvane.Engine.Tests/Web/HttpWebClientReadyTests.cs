/*
 * Covers the task that HttpWebClient can be given to hold requests back until a server is ready.
 * The three tests let that task complete, fail or stay open, and check that the request proceeds,
 * reports the exception's message or times out.
 */
using Quorvane.Engine.Web;

namespace Quorvane.Engine.Tests.Web;

public sealed class HttpWebClientReadyTests
{
    [Fact]
    public void Requests_made_before_the_server_is_ready_wait_for_it_instead_of_failing()
    {
        var ready = new TaskCompletionSource();
        using var client = new HttpWebClient(TimeSpan.FromSeconds(10), ready.Task);
        using var server = new LoopbackHttpServer(_ => new(200, "OK", "ok"));
        var request = client.Get(server.BaseUrl + "health");
        // The server is already listening, so a client that ignored the ready task would most
        // likely finish within this pause and fail the next check.
        Thread.Sleep(100);
        Assert.False(request.IsDone);
        ready.SetResult();
        Assert.True(request.Done().Succeeded);
        Assert.Equal("ok", request.Text);
    }

    [Fact]
    public void A_server_that_failed_to_start_fails_the_requests_with_its_reason()
    {
        using var client = new HttpWebClient(TimeSpan.FromSeconds(10), Task.FromException(new InvalidOperationException("the database file is locked")));
        var request = client.Get("http://127.0.0.1:9/health").Done();
        Assert.False(request.Succeeded);
        Assert.Equal("the database file is locked", request.Error);
    }

    [Fact]
    public void A_server_that_never_gets_ready_fails_by_the_time_out()
    {
        // The 300 ms limit has to cover the wait for readiness too, because this task never
        // completes.
        using var client = new HttpWebClient(TimeSpan.FromMilliseconds(300), new TaskCompletionSource().Task);
        var request = client.Get("http://127.0.0.1:9/health").Done();
        Assert.Equal("timeout", request.Error);
    }
}
