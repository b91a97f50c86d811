/*
 * Takes a run's recording over HTTP and lets the client ask for its outcome later. UploadAsync
 * checks the name and body, marks a new id as pending in the ledger, queues the job and answers
 * with the id. StatusAsync looks that id up in the same ledger, so the upload request never waits
 * for verification.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Quorvane.Leaderboard.Web;

namespace Quorvane.Leaderboard.Verification.Interim;

/// <summary>Upload of a run (202 and its id, the recording queued) and its status; mapped only when a verifier is there.</summary>
internal static class RunEndpoints
{
    private const int MaxRecordingBytes = 64 * 1024;
    private static readonly ContentHttpResult Unknown = PlainText.Result(StatusCodes.Status404NotFound, "There is no such run.");

    public static void MapInterimRuns(this RouteGroupBuilder group)
    {
        // RouteGroupBuilder implements this property explicitly, so it is reached only through the
        // interface.
        var services = ((IEndpointRouteBuilder)group).ServiceProvider;
        if (services.GetService<IRunVerifier>() is null || services.GetService<RunLedger>() is null)
        {
            return;
        }

        group.MapPost("/runs/{code}", UploadAsync)
            .RequireRateLimiting(UploadRateLimit.PolicyName).RequireCode(AccessCode.Write).AnswerStoreFailures();
        group.MapGet("/runs/{code}/{id}", StatusAsync).RequireCode(AccessCode.Read).AnswerStoreFailures();
    }

    private static async Task<ContentHttpResult> UploadAsync(
        [FromQuery] string? name, HttpRequest request, IVerificationQueue queue, RunLedger ledger, TimeProvider clock, CancellationToken cancellationToken)
    {
        // A missing name becomes an empty one, so PlayerName.Problem judges both alike.
        name = PlayerName.Normalize(name ?? "");
        if (PlayerName.Problem(name) is { } problem)
        {
            return PlainText.Result(StatusCodes.Status400BadRequest, problem);
        }

        // The limit is 65,537 bytes: a body of 65,536 is accepted, and one byte more shows that it
        // is too long.
        var recording = await ReadAtMostAsync(request.Body, MaxRecordingBytes + 1, cancellationToken);
        if (recording.Length is 0 or > MaxRecordingBytes)
        {
            return PlainText.Result(StatusCodes.Status400BadRequest, $"The body must be the run's recording, at most {MaxRecordingBytes} bytes.");
        }

        // Sixteen random bytes give 22 URL-safe characters, well inside the 64 that StatusAsync
        // accepts.
        var id = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));
        // Marked before queueing; the other way round, a quick worker could store its result and
        // have "pending" written over it.
        await ledger.MarkPendingAsync(id);
        await queue.EnqueueAsync(new VerificationJob(id, recording, name, null, clock.GetUtcNow()), cancellationToken);
        return PlainText.Result(StatusCodes.Status202Accepted, id);
    }

    // One byte past the cap is enough to refuse, so a body without a length cannot make the service hold more.
    private static async Task<byte[]> ReadAtMostAsync(Stream body, int limit, CancellationToken cancellationToken)
    {
        var buffer = new byte[limit];
        var length = 0;
        int read;
        // One read may return only part of the body, so it goes on until the stream ends or the
        // buffer is full.
        while (length < limit && (read = await body.ReadAsync(buffer.AsMemory(length), cancellationToken)) > 0)
        {
            length += read;
        }

        return buffer[..length];
    }

    /// <summary>
    /// An id longer than 64 characters gets the same 404 as an unknown one, without a ledger
    /// lookup.
    /// </summary>
    private static async Task<ContentHttpResult> StatusAsync(string id, RunLedger ledger) =>
        id.Length <= 64 && await ledger.StatusAsync(id) is { } status ? PlainText.Result(StatusCodes.Status200OK, status) : Unknown;
}
