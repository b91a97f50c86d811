using System.Globalization;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Storage;

/// <summary>Boards in Redis: a sorted set per board plus a hash from each name to its member.</summary>
/// <remarks>
/// The sorted-set score is the negated game score, and the member is the reach time in
/// milliseconds (fixed width) followed by ':' and the name. Ascending rank order is then
/// higher score first, earlier reach next and name bytes last, all decided by Redis itself.
/// </remarks>
public sealed partial class RedisScoreStore : IScoreStore, IStoreProbe, IAsyncDisposable
{
    private const int TimeDigits = 15;

    // Runs atomically on the server, so two uploads for one name can never both win. A row written here came from no
    // recording: the run the replaced row named, and its recording, go.
    private const string SubmitScript = """
        local current = redis.call('HGET', KEYS[2], ARGV[1])
        if current then
          local stored = redis.call('ZSCORE', KEYS[1], current)
          if stored and tonumber(stored) <= tonumber(ARGV[2]) then
            return 0
          end
          redis.call('ZREM', KEYS[1], current)
        end
        redis.call('ZADD', KEYS[1], ARGV[2], ARGV[3])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        local old = redis.call('HGET', KEYS[3], ARGV[1])
        if old then
          redis.call('HDEL', KEYS[4], string.sub(old, 3))
          redis.call('HDEL', KEYS[3], ARGV[1])
        end
        return 1
        """;

    private readonly string? _configuration;
    private readonly string _keyPrefix;
    private readonly bool _ownsConnection;
    private IConnectionMultiplexer? _connection;

    /// <summary>Connects on <see cref="InitializeAsync"/> with a StackExchange.Redis configuration string.</summary>
    public RedisScoreStore(string configuration, string keyPrefix)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(configuration);
        ArgumentNullException.ThrowIfNull(keyPrefix);
        _configuration = configuration;
        _keyPrefix = keyPrefix;
        _ownsConnection = true;
    }

    /// <summary>Uses a connection owned by the caller.</summary>
    public RedisScoreStore(IConnectionMultiplexer connection, string keyPrefix)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(keyPrefix);
        _connection = connection;
        _keyPrefix = keyPrefix;
    }

    /// <inheritdoc />
    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        if (_connection is not null)
        {
            return;
        }

        var options = ConfigurationOptions.Parse(_configuration!);

        // Keep retrying in the background: uploads fail with 503 while Redis is away, then recover.
        options.AbortOnConnectFail = false;
        _connection = await ConnectionMultiplexer.ConnectAsync(options).WaitAsync(cancellationToken);
    }

    /// <inheritdoc />
    public async Task<bool> SubmitAsync(string board, string name, int score, DateTimeOffset when, CancellationToken cancellationToken)
    {
        StoreArguments.CheckSubmit(board, name);
        var reached = StoreArguments.ToUnixMilliseconds(when);
        var member = reached.ToString("D" + TimeDigits, CultureInfo.InvariantCulture) + ":" + name;
        var negated = (-(long)score).ToString(CultureInfo.InvariantCulture);
        var result = await Database.ScriptEvaluateAsync(
            SubmitScript,
            [RankKey(board), MemberKey(board), RunOfKey(board), RecordingsKey(board)],
            [name, negated, member]).WaitAsync(cancellationToken);
        return (long)result == 1;
    }

    /// <inheritdoc />
    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int count, CancellationToken cancellationToken)
    {
        StoreArguments.CheckTop(board, count);
        if (count == 0)
        {
            return [];
        }

        var rows = await Database.SortedSetRangeByRankWithScoresAsync(RankKey(board), 0, count - 1, Order.Ascending)
            .WaitAsync(cancellationToken);
        var entries = new ScoreEntry[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var member = (string)rows[i].Element!;
            var reached = long.Parse(member.AsSpan(0, TimeDigits), NumberStyles.None, CultureInfo.InvariantCulture);
            entries[i] = new ScoreEntry(
                member[(TimeDigits + 1)..],
                checked((int)-(long)rows[i].Score),
                DateTimeOffset.FromUnixTimeMilliseconds(reached));
        }

        return await WithRunsAsync(board, entries, cancellationToken);
    }

    /// <summary>The server answers a PING.</summary>
    public async Task ProbeAsync(CancellationToken cancellationToken) =>
        await Database.PingAsync().WaitAsync(cancellationToken);

    /// <summary>Closes the connection when this store opened it.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_ownsConnection && _connection is not null)
        {
            await _connection.DisposeAsync();
        }

        _connection = null;
    }

    private IDatabase Database =>
        (_connection ?? throw new InvalidOperationException("InitializeAsync must run before the store is used.")).GetDatabase();

    // The braces make both keys of a board hash to the same cluster slot, which the script needs.
    private RedisKey RankKey(string board) => $"{_keyPrefix}{{{board}}}:rank";

    private RedisKey MemberKey(string board) => $"{_keyPrefix}{{{board}}}:member";
}
