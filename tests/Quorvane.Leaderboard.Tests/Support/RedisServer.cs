using Quorvane.Leaderboard.Tests.Support;
using StackExchange.Redis;

[assembly: AssemblyFixture(typeof(RedisServer))]

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>The Redis server of the test run (QUORVANE_TEST_REDIS, else 127.0.0.1:6379), with a key prefix of this run alone.</summary>
public sealed class RedisServer : IAsyncLifetime
{
    private ConnectionMultiplexer? _connection;
    private string _problem = "";

    /// <summary>host:port the tests use.</summary>
    public string Address { get; } = Environment.GetEnvironmentVariable("QUORVANE_TEST_REDIS") is { Length: > 0 } address ? address : "127.0.0.1:6379";

    /// <summary>Every key the tests write starts with this; it is deleted when the run ends.</summary>
    public string KeyPrefix { get; } = $"quorvane-test:{Guid.NewGuid():N}:";

    /// <summary>The connection; skips the test (fails it in CI) when no server answers.</summary>
    public IConnectionMultiplexer Connection
    {
        get
        {
            if (_connection is null)
            {
                ExternalService.Unavailable(_problem);
            }

            return _connection;
        }
    }

    public async ValueTask InitializeAsync()
    {
        try
        {
            var options = ConfigurationOptions.Parse(Address);
            options.AbortOnConnectFail = true;
            options.ConnectTimeout = 3000;
            options.ConnectRetry = 1;
            _connection = await ConnectionMultiplexer.ConnectAsync(options).WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (Exception e)
        {
            // Whatever went wrong, only the Redis tests may suffer, never the whole assembly.
            _problem = $"No Redis server answers at {Address} ({e.Message.Split('\n')[0]}). Start redis-server on 127.0.0.1:6379 or set QUORVANE_TEST_REDIS=host:port.";
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_connection is null)
        {
            return;
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        var database = _connection.GetDatabase();
        foreach (var endpoint in _connection.GetEndPoints())
        {
            await foreach (var key in _connection.GetServer(endpoint).KeysAsync(pattern: KeyPrefix + "*").WithCancellation(timeout.Token))
            {
                await database.KeyDeleteAsync(key);
            }
        }

        await _connection.DisposeAsync();
    }
}
