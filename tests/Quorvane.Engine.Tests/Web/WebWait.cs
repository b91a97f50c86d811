using Quorvane.Engine.Web;

namespace Quorvane.Engine.Tests.Web;

internal static class WebWait
{
    /// <summary>Polls like the main thread's routine does, bounded so that a lost request fails the test instead of hanging it.</summary>
    public static WebRequest Done(this WebRequest request, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < until, $"{request.Url} did not finish within {seconds} s");
            Thread.Sleep(5);
        }

        return request;
    }
}
