using StackExchange.Redis;

namespace Quorvane.Leaderboard.Storage;

/// <summary>The one Redis connection of an instance, shared by the store, the verification queue and the rate limit.</summary>
internal sealed class RedisLink(IConnectionMultiplexer connection) : IAsyncDisposable
{
    public IConnectionMultiplexer Connection { get; } = connection;

    /// <summary>Connects without waiting for the server: while Redis is away the connection keeps retrying in the
    /// background and each caller gets its own failure (503, a fallback), never a service that will not start.</summary>
    public static RedisLink Connect(string configuration)
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        return new RedisLink(ConnectionMultiplexer.Connect(options));
    }

    public ValueTask DisposeAsync() => Connection.DisposeAsync();
}
