using System.Globalization;
using System.Text;
using Microsoft.Extensions.Configuration;
using Quorvane.Leaderboard.Verification;
using Quorvane.Leaderboard.Verification.Interim;

namespace ScaleoutInstance;

/// <summary>
/// A stand-in for the replaying verifier: the body is "score=N" (or "score=N slow"), the verdict is N. It takes
/// StandIn:WorkMilliseconds (100) as a replay takes its time, so a killed instance dies with runs half verified; a slow
/// one takes StandIn:SlowMilliseconds (3000), longer than the tests' claim idle, so another worker verifies it too.
/// </summary>
internal sealed class ScoreInBodyVerifier(IConfiguration configuration) : IRunVerifier
{
    private readonly TimeSpan _work = TimeSpan.FromMilliseconds(configuration.GetValue("StandIn:WorkMilliseconds", 100));
    private readonly TimeSpan _slow = TimeSpan.FromMilliseconds(configuration.GetValue("StandIn:SlowMilliseconds", 3000));

    public async ValueTask<RunVerdict> VerifyAsync(VerificationJob job, CancellationToken cancellationToken)
    {
        var text = Encoding.ASCII.GetString(job.Recording);
        var slow = text.EndsWith(" slow", StringComparison.Ordinal);
        await Task.Delay(slow ? _slow : _work, cancellationToken);
        var number = slow ? text[6..^5] : text[6..];
        return text.StartsWith("score=", StringComparison.Ordinal) && int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var score)
            ? RunVerdict.Verified(score)
            : RunVerdict.Refused("not a stand-in recording");
    }
}
