/*
 * Wraps an endpoint's handler so that its exceptions become a logged 503 text answer. The filter
 * catches what the handler throws synchronously and hands a result that has not completed
 * successfully to AwaitAsync, which catches the rest; both use IsFailure to choose and Fail to
 * answer.
 */
using Microsoft.Extensions.Logging;

namespace Quorvane.Leaderboard.Web;

/// <summary>A store failure is answered with 503 and logged, never left to crash the request pipeline.</summary>
internal static partial class StoreFailureFilter
{
    private static readonly IResult Unavailable = PlainText.Result(StatusCodes.Status503ServiceUnavailable, "The leaderboard storage is unavailable; try again later.");

    public static TBuilder AnswerStoreFailures<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilterFactory((factory, next) =>
        {
            // Created once per endpoint as its filter is built; the run endpoints log under this
            // category too.
            var logger = factory.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ScoreEndpoints).FullName!);
            return invocation =>
            {
                // Most answers come from the kept board at once; only a pending store call needs the await.
                ValueTask<object?> result;
                try
                {
                    result = next(invocation);
                }
                catch (Exception e) when (IsFailure(e, invocation))
                {
                    return ValueTask.FromResult<object?>(Fail(logger, e, invocation));
                }

                // An already faulted result also goes to AwaitAsync, because its exception
                // surfaces only when awaited, outside the catch above.
                return result.IsCompletedSuccessfully ? result : AwaitAsync(result, logger, invocation);
            };
        });

    private static async ValueTask<object?> AwaitAsync(ValueTask<object?> pending, ILogger logger, EndpointFilterInvocationContext invocation)
    {
        try
        {
            return await pending;
        }
        catch (Exception e) when (IsFailure(e, invocation))
        {
            return Fail(logger, e, invocation);
        }
    }

    /// <summary>
    /// A cancellation passes through only when the request itself was aborted; one raised
    /// otherwise, such as by a timeout, still gets the 503.
    /// </summary>
    private static bool IsFailure(Exception e, EndpointFilterInvocationContext invocation) =>
        e is not OperationCanceledException || !invocation.HttpContext.RequestAborted.IsCancellationRequested;

    private static IResult Fail(ILogger logger, Exception e, EndpointFilterInvocationContext invocation)
    {
        LogStoreFailure(logger, e);
        // BoardAsync sets the page's policy before it reads the board, so a failed read would
        // otherwise send it with this plain text.
        invocation.HttpContext.Response.Headers.Remove("Content-Security-Policy");
        return Unavailable;
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "The leaderboard storage failed")]
    private static partial void LogStoreFailure(ILogger logger, Exception exception);
}
