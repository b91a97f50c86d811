using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Metrics;
using Quorvane.Leaderboard.Storage;
using Quorvane.Leaderboard.Web;
using Quorvane.Verification;

namespace Quorvane.Leaderboard.Verification;

/// <summary>
/// Takes an uploaded run: checks at once what needs no replay (the name, the claim, the recording's header and step cap,
/// the run token and its nonce), queues the recording for a verifier and answers 202 with the run's id. Every refusal is
/// a 4xx with a one-line reason, and nothing of a refused upload is kept.
/// </summary>
internal sealed partial class RunUploads(
    IRunStore runs,
    IVerificationQueue queue,
    RunTokens tokens,
    VerificationLimits limits,
    LeaderboardSettings settings,
    TimeProvider clock,
    LeaderboardMetrics metrics,
    ILogger<RunUploads> logger)
{
    /// <summary>The largest recording accepted: a run of many minutes is a few kilobytes.</summary>
    public const int MaxRecordingBytes = 64 * 1024;

    public async Task<ContentHttpResult> UploadAsync(string? name, string? claimed, string? token, HttpRequest request, CancellationToken cancellationToken)
    {
        name = PlayerName.Normalize(name ?? "");
        if (PlayerName.Problem(name) is { } nameProblem) return Refuse(StatusCodes.Status400BadRequest, nameProblem);
        if (claimed is null || claimed.Length is 0 or > 10 || !claimed.All(char.IsAsciiDigit)
            || !int.TryParse(claimed, NumberStyles.None, CultureInfo.InvariantCulture, out var claim))
            return Refuse(StatusCodes.Status400BadRequest, "The claimed score must be a whole number from 0 to 2147483647 (score=...).");
        if (request.ContentLength > MaxRecordingBytes) return TooLarge();
        var recording = await ReadBodyAsync(request.Body, cancellationToken);
        if (recording is null) return TooLarge();
        if (recording.Length == 0) return Refuse(StatusCodes.Status400BadRequest, "The body must be the run's recording.");

        var problem = RecordingCheck.Inspect(recording, Fingerprint.Of(limits.ContentRoot), limits.MaxSteps, out var facts, out var reason);
        if (problem != RecordingProblem.None)
            return Refuse(problem == RecordingProblem.Malformed ? StatusCodes.Status400BadRequest : StatusCodes.Status422UnprocessableEntity, Sentence(reason));

        if (token is null && settings.RefuseUnverified)
            return Refuse(StatusCodes.Status403Forbidden, "This board ranks only runs started online with a run token.");
        if (token is not null)
        {
            var (checkedToken, tokenProblem) = await tokens.CheckAsync(token, facts, cancellationToken);
            if (checkedToken is null) return Refuse(StatusCodes.Status403Forbidden, Sentence(tokenProblem));
            if (!await runs.UseNonceAsync(checkedToken.Nonce, clock.GetUtcNow(), checkedToken.Issued + tokens.MaxAge, cancellationToken))
                return Refuse(StatusCodes.Status409Conflict, "This run token was used already; every run needs a token of its own.");
        }

        // The replay ranks the recording's own score; a higher claim is only worth a line.
        if (claim > facts.Score) LogClaimAbove(logger, claim, facts.Score);
        var id = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));
        var received = clock.GetUtcNow();
        // Pending before it is queued: a worker's verdict must never be overwritten by it.
        await runs.SetRunStatusAsync(id, RunStatus.Pending, received, cancellationToken);
        try
        {
            await queue.EnqueueAsync(new VerificationJob(id, recording, name, token, received), cancellationToken);
        }
        catch (VerificationQueueFullException)
        {
            await runs.SetRunStatusAsync(id, RunStatus.Refused("the service was too busy to verify the run"), received, cancellationToken);
            request.HttpContext.Response.Headers.RetryAfter = "10";
            return Refuse(StatusCodes.Status503ServiceUnavailable, "Too many runs are waiting to be verified; upload this one again in a few seconds.");
        }

        metrics.Upload(UploadOutcome.Accepted);
        return PlainText.Result(StatusCodes.Status202Accepted, id);
    }

    private ContentHttpResult TooLarge() =>
        Refuse(StatusCodes.Status413PayloadTooLarge, $"A recording is at most {MaxRecordingBytes} bytes.");

    private ContentHttpResult Refuse(int status, string reason)
    {
        metrics.Upload(status switch
        {
            StatusCodes.Status400BadRequest or StatusCodes.Status413PayloadTooLarge => UploadOutcome.BadRequest,
            StatusCodes.Status503ServiceUnavailable => UploadOutcome.Busy,
            _ => UploadOutcome.Refused,
        });
        return PlainText.Result(status, reason);
    }

    private static string Sentence(string reason) => char.ToUpperInvariant(reason[0]) + reason[1..] + ".";

    // Reads at most one byte past the cap, so a body without a length cannot make the service hold more.
    private static async Task<byte[]?> ReadBodyAsync(Stream body, CancellationToken cancellationToken)
    {
        var buffer = new byte[MaxRecordingBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(length), cancellationToken)) > 0) length += read;
        return length > MaxRecordingBytes ? null : buffer.AsSpan(0, length).ToArray();
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "An upload claimed {Claimed} for a run whose recording scores {Score}; it ranks at {Score} once replayed")]
    private static partial void LogClaimAbove(ILogger logger, int claimed, int score);
}
