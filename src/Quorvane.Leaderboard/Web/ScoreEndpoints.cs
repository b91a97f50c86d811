using System.Text;
using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Web;

/// <summary>The leaderboard's HTTP endpoints.</summary>
internal static partial class ScoreEndpoints
{
    private static readonly byte[] Ok = "ok"u8.ToArray();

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
        var cache = services.GetRequiredService<BoardCache>();
        await WithStoreAsync(context, async store =>
        {
            // A write that failed half-way may still have landed, so only a clear "no change" keeps the cached board.
            var changed = true;
            try
            {
                changed = await store.SubmitAsync(settings.Board, upload.Name, upload.Score, now, context.RequestAborted);
            }
            finally
            {
                if (changed)
                {
                    cache.Changed();
                }
            }

            return Ok;
        }, TextResponse.PlainText);
    }

    private static async Task PipeAsync(HttpContext context)
    {
        if (!context.RequestServices.GetRequiredService<AccessCodes>().IsReadCode(context.Request.RouteValues["code"] as string))
        {
            await Forbidden(context);
            return;
        }

        var cache = context.RequestServices.GetRequiredService<BoardCache>();
        await WithStoreAsync(context, async _ => (await cache.GetAsync(context.RequestAborted)).PipeText, TextResponse.PlainText);
    }

    private static async Task BoardAsync(HttpContext context)
    {
        if (!context.RequestServices.GetRequiredService<AccessCodes>().IsReadCode(context.Request.RouteValues["code"] as string))
        {
            await Forbidden(context);
            return;
        }

        var cache = context.RequestServices.GetRequiredService<BoardCache>();
        context.Response.Headers.ContentSecurityPolicy = BoardPage.ContentSecurityPolicy;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        await WithStoreAsync(
            context,
            async _ => Encoding.UTF8.GetBytes(BoardPage.Render((await cache.GetAsync(context.RequestAborted)).Entries)),
            "text/html; charset=utf-8");
    }

    private static Task Forbidden(HttpContext context) =>
        TextResponse.WriteAsync(context, StatusCodes.Status403Forbidden, "Wrong leaderboard code.", context.RequestAborted);

    // A store failure is answered with 503 and logged, never left to crash the request pipeline.
    private static async Task WithStoreAsync(HttpContext context, Func<IScoreStore, Task<byte[]>> action, string contentType)
    {
        byte[] body;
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
