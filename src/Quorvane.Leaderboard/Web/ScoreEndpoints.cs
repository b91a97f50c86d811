using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Web;

/// <summary>The leaderboard's HTTP endpoints.</summary>
internal static partial class ScoreEndpoints
{
    /// <summary>Maps upload, download, the board page and the health probe under the configured base path.</summary>
    public static RouteGroupBuilder MapScores(this IEndpointRouteBuilder endpoints)
    {
        var settings = endpoints.ServiceProvider.GetRequiredService<LeaderboardSettings>();
        var group = endpoints.MapGroup(settings.BasePath);
        group.MapGet("/health", Health);
        group.MapGet("/lb/{code}/add/{**tail}", AddAsync).RequireRateLimiting(UploadRateLimit.PolicyName);
        group.MapGet("/lb/{code}/pipe", PipeAsync);
        group.MapGet("/board/{code}", BoardAsync);
        return group;
    }

    // Answers from memory only, so a slow or broken store never fails the game's connectivity probe.
    private static Task Health(HttpContext context) =>
        TextResponse.WriteAsync(context, StatusCodes.Status200OK, "ok", context.RequestAborted);

    private static async Task AddAsync(HttpContext context)
    {
        var services = context.RequestServices;
        if (!services.GetRequiredService<AccessCodes>().IsWriteCode(context.Request.RouteValues["code"] as string))
        {
            await Forbidden(context);
            return;
        }

        var upload = UploadPath.Parse(context, context.Request.RouteValues["tail"] as string);
        if (upload.Problem is not null)
        {
            await TextResponse.WriteAsync(context, StatusCodes.Status400BadRequest, upload.Problem, context.RequestAborted);
            return;
        }

        var settings = services.GetRequiredService<LeaderboardSettings>();
        var now = services.GetRequiredService<TimeProvider>().GetUtcNow();
        await WithStoreAsync(context, async store =>
        {
            await store.SubmitAsync(settings.Board, upload.Name, upload.Score, now, context.RequestAborted);
            return "ok";
        }, TextResponse.PlainText);
    }

    private static async Task PipeAsync(HttpContext context)
    {
        if (!context.RequestServices.GetRequiredService<AccessCodes>().IsReadCode(context.Request.RouteValues["code"] as string))
        {
            await Forbidden(context);
            return;
        }

        var settings = context.RequestServices.GetRequiredService<LeaderboardSettings>();
        await WithStoreAsync(
            context,
            async store => PipeTable.Format(await store.TopAsync(settings.Board, settings.MaxRows, context.RequestAborted)),
            TextResponse.PlainText);
    }

    private static async Task BoardAsync(HttpContext context)
    {
        if (!context.RequestServices.GetRequiredService<AccessCodes>().IsReadCode(context.Request.RouteValues["code"] as string))
        {
            await Forbidden(context);
            return;
        }

        var settings = context.RequestServices.GetRequiredService<LeaderboardSettings>();
        context.Response.Headers.ContentSecurityPolicy = BoardPage.ContentSecurityPolicy;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        await WithStoreAsync(
            context,
            async store => BoardPage.Render(await store.TopAsync(settings.Board, settings.MaxRows, context.RequestAborted)),
            "text/html; charset=utf-8");
    }

    private static Task Forbidden(HttpContext context) =>
        TextResponse.WriteAsync(context, StatusCodes.Status403Forbidden, "Wrong leaderboard code.", context.RequestAborted);

    // A store failure is answered with 503 and logged, never left to crash the request pipeline.
    private static async Task WithStoreAsync(HttpContext context, Func<IScoreStore, Task<string>> action, string contentType)
    {
        string body;
        try
        {
            body = await action(context.RequestServices.GetRequiredService<IScoreStore>());
        }
        catch (Exception e) when (e is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
        {
            var logger = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ScoreEndpoints).FullName!);
            LogStoreFailure(logger, e);
            context.Response.Headers.Remove("Content-Security-Policy");
            await TextResponse.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "The leaderboard storage is unavailable; try again later.", context.RequestAborted);
            return;
        }

        await TextResponse.WriteAsync(context, StatusCodes.Status200OK, body, contentType, context.RequestAborted);
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "The leaderboard storage failed")]
    private static partial void LogStoreFailure(ILogger logger, Exception exception);
}
