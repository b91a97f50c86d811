using System.Diagnostics;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorvane.Leaderboard.Daily;
using Quorvane.Leaderboard.Health;
using Quorvane.Leaderboard.Metrics;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Web;

/// <summary>The leaderboard's HTTP endpoints.</summary>
internal static class ScoreEndpoints
{
    private static readonly string[] Reads = [HttpMethods.Get, HttpMethods.Head];
    private static readonly ContentHttpResult Ok = PlainText.Result(StatusCodes.Status200OK, "ok");
    private static readonly ContentHttpResult Unverified =
        PlainText.Result(StatusCodes.Status403Forbidden, "This board ranks only verified runs; upload the run's recording to /runs/.");

    /// <summary>Maps upload, download, the board page and the health probe under the configured base path.</summary>
    public static RouteGroupBuilder MapScores(this IEndpointRouteBuilder endpoints)
    {
        var settings = endpoints.ServiceProvider.GetRequiredService<LeaderboardSettings>();
        var group = endpoints.MapGroup(settings.BasePath);
        group.AddEndpointFilter(static (invocation, next) =>
        {
            invocation.HttpContext.Response.Headers.CacheControl = "no-store";
            return next(invocation);
        });
        group.MapMethods("/health", Reads, Health);
        group.MapLeaderboardHealth();
        // The upload and the reads take their services from the app's own, resolved at the first request, not as
        // handler parameters: one of those opens a service scope for every request, and they are all singletons.
        var uploads = new Lazy<UploadServices>(() => new UploadServices(endpoints.ServiceProvider));
        group.MapGet("/lb/{code}/add/{**tail}", (string tail, HttpContext context, CancellationToken cancellationToken) => AddAsync(tail, context, uploads.Value, cancellationToken))
            .RequireRateLimiting(UploadRateLimit.PolicyName).RequireCode(AccessCode.Write).AnswerStoreFailures();
        var cache = new Lazy<BoardCache>(endpoints.ServiceProvider.GetRequiredService<BoardCache>);
        group.MapMethods("/lb/{code}/pipe", Reads, (CancellationToken cancellationToken) => PipeAsync(cache.Value, cancellationToken))
            .RequireCode(AccessCode.Read).AnswerStoreFailures();
        group.MapMethods("/board/{code}", Reads, (HttpResponse response, CancellationToken cancellationToken) => BoardAsync(cache.Value, response, cancellationToken))
            .RequireCode(AccessCode.Read).AnswerStoreFailures();
        group.MapRuns();
        group.MapDaily();
        return group;
    }

    // Answers from memory only, so a slow or broken store never fails the game's connectivity probe.
    private static ContentHttpResult Health() => Ok;

    private static async Task<ContentHttpResult> AddAsync(string tail, HttpContext context, UploadServices services, CancellationToken cancellationToken)
    {
        var (store, cache, settings, clock, metrics) = services;
        if (settings.RefuseUnverified)
        {
            metrics.Upload(UploadOutcome.Refused);
            return Unverified;
        }

        var upload = UploadPath.Parse(context, tail);
        if (upload.Problem is not null)
        {
            metrics.Upload(UploadOutcome.BadRequest);
            return PlainText.Result(StatusCodes.Status400BadRequest, upload.Problem);
        }

        // A write that failed half-way may still have landed, so only a clear "no change" keeps the cached board.
        var changed = true;
        var started = Stopwatch.GetTimestamp();
        try
        {
            changed = await store.SubmitAsync(settings.Board, upload.Name, upload.Score, clock.GetUtcNow(), cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            metrics.Upload(UploadOutcome.StoreUnavailable);
            throw;
        }
        finally
        {
            metrics.Store("submit", started);
            if (changed)
            {
                cache.Changed();
            }
        }

        metrics.Upload(UploadOutcome.Accepted);
        return Ok;
    }

    // The kept board answers at once; only a read of the store needs an await.
    private static ValueTask<Utf8Body> PipeAsync(BoardCache cache, CancellationToken cancellationToken)
    {
        var read = cache.GetAsync(cancellationToken);
        return read.IsCompletedSuccessfully ? new(read.Result.Pipe) : PipeLaterAsync(read);
    }

    private static ValueTask<Utf8Body> BoardAsync(BoardCache cache, HttpResponse response, CancellationToken cancellationToken)
    {
        response.Headers.ContentSecurityPolicy = BoardPage.ContentSecurityPolicy;
        response.Headers.XContentTypeOptions = "nosniff";
        var read = cache.GetAsync(cancellationToken);
        return read.IsCompletedSuccessfully ? new(read.Result.Page) : PageLaterAsync(read);
    }

    private static async ValueTask<Utf8Body> PipeLaterAsync(Task<BoardSnapshot> read) => (await read).Pipe;

    private static async ValueTask<Utf8Body> PageLaterAsync(Task<BoardSnapshot> read) => (await read).Page;
}
