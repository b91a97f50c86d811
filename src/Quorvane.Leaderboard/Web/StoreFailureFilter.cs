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
            var logger = factory.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ScoreEndpoints).FullName!);
            return async invocation =>
            {
                var aborted = invocation.HttpContext.RequestAborted;
                try
                {
                    return await next(invocation);
                }
                catch (Exception e) when (e is not OperationCanceledException || !aborted.IsCancellationRequested)
                {
                    LogStoreFailure(logger, e);
                    invocation.HttpContext.Response.Headers.Remove("Content-Security-Policy");
                    return Unavailable;
                }
            };
        });

    [LoggerMessage(Level = LogLevel.Error, Message = "The leaderboard storage failed")]
    private static partial void LogStoreFailure(ILogger logger, Exception exception);
}
