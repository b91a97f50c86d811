using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Web;

namespace Quorvane.Leaderboard.Logging;

/// <summary>
/// Writes one line per request with its target as the client sent it (still escaped, so "%0A" cannot start a
/// forged line) and the codes masked. Ordinary requests go to Debug; failures and slow answers to Information.
/// </summary>
internal sealed partial class RequestLogMiddleware(RequestDelegate next, ILoggerFactory loggers, LogRedactor redactor)
{
    /// <summary>Log category of the request lines.</summary>
    public const string Category = "Quorvane.Leaderboard.Requests";

    /// <summary>An answer slower than this is logged at Information.</summary>
    public static readonly TimeSpan Slow = TimeSpan.FromMilliseconds(500);

    private readonly ILogger _logger = loggers.CreateLogger(Category);

    public Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        Task pending;
        try
        {
            pending = next(context);
        }
        catch
        {
            Log(context, started);
            throw;
        }

        // Most answers come from memory and finish here; only the rest pay for an await.
        if (pending.IsCompletedSuccessfully)
        {
            Log(context, started);
            return Task.CompletedTask;
        }

        return AwaitAsync(pending, context, started);
    }

    private async Task AwaitAsync(Task pending, HttpContext context, long started)
    {
        try
        {
            await pending;
        }
        finally
        {
            Log(context, started);
        }
    }

    private void Log(HttpContext context, long started)
    {
        var elapsed = Stopwatch.GetElapsedTime(started);
        var level = context.Response.StatusCode >= 500 || elapsed >= Slow ? LogLevel.Information : LogLevel.Debug;
        if (_logger.IsEnabled(level))
        {
            var path = redactor.Redact(RequestTarget.RawPath(context));
            LogRequest(_logger, level, context.Request.Method, path, context.Response.StatusCode, elapsed.TotalMilliseconds);
        }
    }

    [LoggerMessage(Message = "{Method} {Path} answered {StatusCode} in {ElapsedMs:0.0} ms")]
    private static partial void LogRequest(ILogger logger, LogLevel level, string method, string path, int statusCode, double elapsedMs);
}
