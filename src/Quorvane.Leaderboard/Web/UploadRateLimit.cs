/*
 * Registers the limiter behind the upload policy, with one window per client key. For a request
 * under the policy, the framework finds the partition for the key made from the remote address,
 * and CreateLimiter runs only when that key has no limiter yet. A refused lease goes to
 * OnRejected, which writes the whole 429 answer, so the endpoint does not run.
 */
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
                    // Retry-After takes whole seconds, rounded up: 12.2 s left gives 13, where 12
                    // would invite a retry before the window ends.
                    context.HttpContext.Response.Headers.RetryAfter =
                        ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                }

                // Headers must be set before the result below writes the body, since they are
                // fixed once the response starts.
                context.HttpContext.Response.Headers.CacheControl = "no-store";
                context.HttpContext.RequestServices.GetRequiredService<LeaderboardMetrics>().Upload(UploadOutcome.RateLimited);
                return new ValueTask(TooMany.ExecuteAsync(context.HttpContext));
            };
            options.AddPolicy(PolicyName, context => RateLimitPartition.Get(
                ClientPartition.KeyOf(context.Connection.RemoteIpAddress),
                partition => CreateLimiter(partition, settings, window, context.RequestServices)));
        });
    }

    // With Redis every instance counts in the same place; the instance's own window stands in while Redis is away.
    private static RateLimiter CreateLimiter(string partition, LeaderboardSettings settings, TimeSpan window, IServiceProvider services)
    {
        // The limiter outlives the request that creates it, so whatever it takes from that
        // request's services must not be scoped.
        var local = new FixedWindowLimiter(settings.UploadsPerWindow, window, services.GetRequiredService<TimeProvider>());
        return settings.Store == StoreKind.Redis
            ? new SharedWindowLimiter(partition, settings.UploadsPerWindow, services.GetRequiredService<RedisWindowCounter>(), local)
            : local;
    }
}
