using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Quorvane.Leaderboard.Daily;
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Verification;

namespace Quorvane.Leaderboard.Web;

/// <summary>The verified runs' endpoints: a run token, the upload of a recording, its status and its recording.</summary>
internal static class RunEndpoints
{
    private static readonly string[] Reads = [HttpMethods.Get, HttpMethods.Head];
    private static readonly ContentHttpResult Unknown = PlainText.Result(StatusCodes.Status404NotFound, "There is no such run.");

    public static RouteGroupBuilder MapRuns(this RouteGroupBuilder group)
    {
        group.MapPost("/runs/{code}/token", TokenAsync).RequireCode(AccessCode.Write).AnswerStoreFailures();
        group.MapPost("/runs/{code}", UploadAsync)
            .RequireRateLimiting(UploadRateLimit.PolicyName).RequireCode(AccessCode.Write).AnswerStoreFailures();
        group.MapMethods("/runs/{code}/{id}", Reads, StatusAsync).RequireCode(AccessCode.Read).AnswerStoreFailures();
        group.MapMethods("/runs/{code}/{id}/recording", Reads, RecordingAsync).RequireCode(AccessCode.Read).AnswerStoreFailures();
        return group;
    }

    // Two lines, the seed and the token: the token stays opaque to the game, which must lay its next scene with the seed.
    private static async Task<ContentHttpResult> TokenAsync([FromQuery] string? daily, RunTokens tokens, CancellationToken cancellationToken)
    {
        var (seed, token) = await tokens.IssueAsync(daily == "1", cancellationToken);
        return PlainText.Result(StatusCodes.Status200OK, string.Create(CultureInfo.InvariantCulture, $"{seed}\n{token}"));
    }

    private static Task<ContentHttpResult> UploadAsync(
        [FromQuery] string? name,
        [FromQuery] string? score,
        [FromHeader(Name = "Run-Token")] string? token,
        HttpRequest request,
        RunUploads uploads,
        CancellationToken cancellationToken) =>
        uploads.UploadAsync(name, score, token, request, cancellationToken);

    private static async Task<ContentHttpResult> StatusAsync(string id, IRunStore runs, CancellationToken cancellationToken) =>
        IsRunId(id) && await runs.RunStatusAsync(id, cancellationToken) is { } status
            ? PlainText.Result(StatusCodes.Status200OK, status)
            : Unknown;

    // A run is a row of the main board or of a day board, never both: the day boards are asked only when the main one has none.
    private static async Task<Results<FileContentHttpResult, ContentHttpResult>> RecordingAsync(string id, IRunStore runs, DailyBoard daily, CancellationToken cancellationToken) =>
        IsRunId(id) && (await runs.RecordingAsync(id, cancellationToken) ?? await daily.RecordingAsync(id, cancellationToken)) is { } recording
            ? TypedResults.File(recording, "application/octet-stream", id + ".qrpl")
            : Unknown;

    // The ids this service makes: base64url of 16 bytes.
    private static bool IsRunId(string id) => id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
