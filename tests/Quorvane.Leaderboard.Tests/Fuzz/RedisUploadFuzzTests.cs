using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Fuzz;

/// <summary>The fuzzed uploads on the Redis store, each run on a board of its own.</summary>
public sealed class RedisUploadFuzzTests(RedisServer redis) : UploadFuzzContract
{
    private protected override Task<LeaderboardTestHost> StartAsync(Dictionary<string, string?> settings)
    {
        // Skips with the reason when no Redis server answers, and fails instead when CI=true.
        _ = redis.Connection;
        settings["Store"] = "Redis";
        settings["RedisConnection"] = redis.Address;
        settings["RedisKeyPrefix"] = redis.KeyPrefix;
        settings["Board"] = "fuzz" + Guid.NewGuid().ToString("N");
        return LeaderboardTestHost.StartAsync(settings);
    }
}
