using StackExchange.Redis;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>A key prefix of one test on the shared Redis; its keys are deleted when the test ends.</summary>
internal sealed class ScopedPrefix(RedisServer redis) : IAsyncDisposable
{
    public string Value { get; } = $"{redis.KeyPrefix}{Guid.NewGuid():N}:";

    public IConnectionMultiplexer Connection => redis.Connection;

    public IDatabase Database => redis.Connection.GetDatabase();

    public async ValueTask DisposeAsync()
    {
        foreach (var endpoint in redis.Connection.GetEndPoints())
        {
            await foreach (var key in redis.Connection.GetServer(endpoint).KeysAsync(pattern: Value + "*"))
            {
                await Database.KeyDeleteAsync(key);
            }
        }
    }
}
