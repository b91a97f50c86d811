using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Quorvane.Leaderboard.Logging;

/// <summary>Writes one line per request with the codes in its path masked.</summary>
internal sealed partial class RequestLogMiddleware(RequestDelegate next, ILoggerFactory loggers, LogRedactor redactor)
{
    /// <summary>Log category of the request lines.</summary>
    public const string Category = "Quorvane.Leaderboard.Requests";

    private readonly ILogger _logger = loggers.CreateLogger(Category);

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            if (_logger.IsEnabled(LogLevel.Information))
            {
                var path = redactor.Redact(context.Request.PathBase.Value + context.Request.Path.Value);
                LogRequest(_logger, context.Request.Method, path, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} answered {StatusCode} in {ElapsedMs:0.0} ms")]
    private static partial void LogRequest(ILogger logger, string method, string path, int statusCode, double elapsedMs);
}
