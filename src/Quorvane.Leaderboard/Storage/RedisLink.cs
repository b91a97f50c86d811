using StackExchange.Redis;

namespace Quorvane.Leaderboard.Storage;

/// <summary>The one Redis connection of an instance, shared by the store, the verification queue and the rate limit.</summary>
internal sealed class RedisLink(IConnectionMultiplexer connection) : IAsyncDisposable
{
    public IConnectionMultiplexer Connection { get; } = connection;

    /// <summary>Connects without waiting for the server: while Redis is away the connection keeps retrying in the
    /// background and each caller gets its own failure (503, a fallback), never a service that will not start.</summary>
    public static RedisLink Connect(string configuration) => new(ConnectionMultiplexer.Connect(OptionsFor(configuration)));

    /// <summary>The connection's options. While disconnected a command fails at once instead of waiting in the client's
    /// backlog: a request then gets its answer (503, the rate limit's own count) at once, and a count the limiter gave
    /// up on is not replayed into Redis when the connection comes back.</summary>
    public static ConfigurationOptions OptionsFor(string configuration)
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.BacklogPolicy = BacklogPolicy.FailFast;
        return options;
    }

    public ValueTask DisposeAsync() => Connection.DisposeAsync();
}
