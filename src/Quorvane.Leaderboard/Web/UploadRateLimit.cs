using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Quorvane.Leaderboard.Metrics;

namespace Quorvane.Leaderboard.Web;

/// <summary>Limits uploads per client address with a fixed window on the service's clock.</summary>
internal static class UploadRateLimit
{
    /// <summary>Name of the rate-limit policy on the upload endpoint.</summary>
    public const string PolicyName = "uploads";

    private static readonly IResult TooMany = PlainText.Result(StatusCodes.Status429TooManyRequests, "Too many uploads from this address; try again later.");

    public static IServiceCollection AddUploadRateLimit(this IServiceCollection services, LeaderboardSettings settings)
    {
        var window = TimeSpan.FromSeconds(settings.WindowSeconds);
        return services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = static (context, _) =>
            {
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                {
                    context.HttpContext.Response.Headers.RetryAfter =
                        ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                }

                context.HttpContext.Response.Headers.CacheControl = "no-store";
                context.HttpContext.RequestServices.GetRequiredService<LeaderboardMetrics>().Upload(UploadOutcome.RateLimited);
                return new ValueTask(TooMany.ExecuteAsync(context.HttpContext));
            };
            options.AddPolicy(PolicyName, context => RateLimitPartition.Get(
                ClientPartition.KeyOf(context.Connection.RemoteIpAddress),
                _ => new FixedWindowLimiter(settings.UploadsPerWindow, window, context.RequestServices.GetRequiredService<TimeProvider>())));
        });
    }
}
