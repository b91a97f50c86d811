using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Quorvane.Leaderboard.Web;

/// <summary>Limits uploads per client address with a fixed window.</summary>
internal static class UploadRateLimit
{
    /// <summary>Name of the rate-limit policy on the upload endpoint.</summary>
    public const string PolicyName = "uploads";

    public static IServiceCollection AddUploadRateLimit(this IServiceCollection services, LeaderboardSettings settings)
    {
        var window = TimeSpan.FromSeconds(settings.WindowSeconds);
        return services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = static (context, cancellationToken) =>
            {
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                {
                    context.HttpContext.Response.Headers.RetryAfter =
                        ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                }

                return new ValueTask(TextResponse.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "Too many uploads from this address; try again later.", cancellationToken));
            };
            options.AddPolicy(PolicyName, context => RateLimitPartition.GetFixedWindowLimiter(
                ClientPartition.KeyOf(context.Connection.RemoteIpAddress),
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = settings.UploadsPerWindow,
                    Window = window,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });
    }
}
