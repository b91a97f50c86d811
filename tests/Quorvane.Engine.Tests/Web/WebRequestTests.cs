/*
 * Checks the state rules of a single WebRequest: how it reads while pending, that it finishes only
 * once, and that its result is complete as soon as IsDone is true. Requests come from a fake
 * client without scripts, so they stay pending until a test completes them.
 */
using Quorvane.Engine.Web;
using Quorvane.Harness.Doubles;

namespace Quorvane.Engine.Tests.Web;

public sealed class WebRequestTests
{
    [Fact]
    public void A_pending_request_reads_as_not_done_with_no_text_and_no_error()
    {
        var request = new FakeWebClient().Get("http://127.0.0.1/lb/");

        Assert.Equal((false, false, "", null, 0), (request.IsDone, request.Succeeded, request.Text, request.Error, request.StatusCode));
    }

    [Fact]
    public void The_first_completion_wins_and_later_ones_change_nothing()
    {
        var request = new FakeWebClient().Get("http://127.0.0.1/lb/");

        Assert.True(request.TryFail("timeout"));
        Assert.False(request.TryComplete(200, "late answer"));
        Assert.False(FakeWebClient.Succeed(request, "later still"));

        Assert.Equal((true, false, "timeout", ""), (request.IsDone, request.Succeeded, request.Error, request.Text));
    }

    [Fact]
    public void Results_completed_on_another_thread_are_whole_the_moment_the_main_thread_sees_done()
    {
        var client = new FakeWebClient();
        var requests = Enumerable.Range(0, 5_000).Select(i => client.Get("http://127.0.0.1/" + i)).ToArray();
        // Starts below the first index so that request 0 is not completed before the main thread
        // is watching it. Both threads reach it through Volatile calls.
        var watching = -1;
        var deadline = DateTime.UtcNow.AddSeconds(20);

        // Each request is completed only once the main thread is spinning on it, so every check races a completion.
        var completer = new Thread(() =>
        {
            for (var i = 0; i < requests.Length && DateTime.UtcNow < deadline; i++)
            {
                // The deadline also ends this wait when the main thread has failed an assertion
                // and stopped advancing.
                while (Volatile.Read(ref watching) < i && DateTime.UtcNow < deadline)
                {
                    Thread.SpinWait(10);
                }

                _ = i % 2 == 0 ? requests[i].TryComplete(200, "text " + i) : requests[i].TryFail("error " + i);
            }
        });
        completer.Start();

        for (var i = 0; i < requests.Length; i++)
        {
            Volatile.Write(ref watching, i);
            // Spins without sleeping so that the result is read right after IsDone turns true.
            // Setting the flag before the text or error could then show up as a stale value.
            while (!requests[i].IsDone)
            {
                Assert.True(DateTime.UtcNow < deadline, "completion did not arrive");
            }

            var seen = (requests[i].Succeeded, requests[i].Text, requests[i].Error);
            Assert.Equal(i % 2 == 0 ? (true, "text " + i, (string?)null) : (false, "", "error " + i), seen);
        }

        Assert.True(completer.Join(TimeSpan.FromSeconds(10)));
    }
}
