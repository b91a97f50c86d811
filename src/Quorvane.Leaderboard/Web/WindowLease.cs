using System.Threading.RateLimiting;

namespace Quorvane.Leaderboard.Web;

/// <summary>An upload let through, or refused with the time left of the client's window.</summary>
internal sealed class WindowLease(TimeSpan? retryAfter) : RateLimitLease
{
    public static readonly WindowLease Granted = new(null);

    public override bool IsAcquired => retryAfter is null;

    public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

    public override bool TryGetMetadata(string metadataName, out object? metadata)
    {
        metadata = retryAfter;
        return retryAfter is not null && metadataName == MetadataName.RetryAfter.Name;
    }
}
