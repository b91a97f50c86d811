using System.Globalization;
using StackExchange.Redis;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Daily;

/// <summary>
/// The day boards in Redis, ranked as the main boards are: a sorted set per day (negated score; member the reach time in
/// fixed-width milliseconds, ':' and the name), a hash from each name to its member, a hash from each name to its run and
/// a hash from each row's run to its recording; a key per run names its day, so a recording is found by the run alone.
/// Every key of a day expires after the kept days, so an idle service forgets old days too.
/// </summary>
internal sealed class RedisDailyStore : IDailyStore, IAsyncDisposable
{
    private const int TimeDigits = 15;

    // Runs atomically on the server, so two runs of one name can never both win.
    private const string SubmitScript = """
        local current = redis.call('HGET', KEYS[2], ARGV[1])
        if current then
          local stored = redis.call('ZSCORE', KEYS[1], current)
          if stored and tonumber(stored) <= tonumber(ARGV[2]) then
            return 0
          end
          redis.call('ZREM', KEYS[1], current)
        end
        local replaced = redis.call('HGET', KEYS[3], ARGV[1])
        if replaced then
          redis.call('HDEL', KEYS[4], replaced)
        end
        redis.call('ZADD', KEYS[1], ARGV[2], ARGV[3])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        redis.call('HSET', KEYS[3], ARGV[1], ARGV[4])
        redis.call('HSET', KEYS[4], ARGV[4], ARGV[6])
        for i = 1, 4 do
          redis.call('EXPIRE', KEYS[i], ARGV[5])
        end
        return 1
        """;

    // Days before the oldest kept that a drop clears at once (a lowered setting); expiry takes care of the rest.
    private const int DropReach = 31;

    private readonly string _configuration;
    private readonly string _keyPrefix;
    private readonly int _days;
    private readonly SemaphoreSlim _connecting = new(1, 1);
    private IConnectionMultiplexer? _connection;

    public RedisDailyStore(string configuration, string keyPrefix, int days)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(configuration);
        _configuration = configuration;
        _keyPrefix = keyPrefix;
        _days = days;
    }

    public async Task<bool> SubmitAsync(DateOnly day, string name, int score, string runId, byte[] recording, DateTimeOffset when, CancellationToken cancellationToken)
    {
        StoreArguments.CheckSubmit("daily", name);
        ArgumentNullException.ThrowIfNull(recording);
        var reached = StoreArguments.ToUnixMilliseconds(when);
        var member = reached.ToString("D" + TimeDigits, CultureInfo.InvariantCulture) + ":" + name;
        var negated = (-(long)score).ToString(CultureInfo.InvariantCulture);
        // Counted from the service's own clock (the run's time), not the Redis server's.
        var expires = new DateTimeOffset(day.AddDays(_days).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero) - when;
        var ttl = Math.Max(1, (long)Math.Ceiling(expires.TotalSeconds));
        var database = await DatabaseAsync(cancellationToken);
        // Before the row, so a row's recording can always be found; a run that loses leaves only this pointer, which
        // finds nothing and expires with the day.
        await database.StringSetAsync(DayOfRunKey(runId), DailyDay.Text(day), TimeSpan.FromSeconds(ttl)).WaitAsync(cancellationToken);
        var result = await database.ScriptEvaluateAsync(
            SubmitScript,
            [RankKey(day), MemberKey(day), RunKey(day), RecordingKey(day)],
            [name, negated, member, runId, ttl, recording]).WaitAsync(cancellationToken);
        return (long)result == 1;
    }

    public async Task<byte[]?> RecordingAsync(string runId, CancellationToken cancellationToken)
    {
        var database = await DatabaseAsync(cancellationToken);
        var dayText = (string?)await database.StringGetAsync(DayOfRunKey(runId)).WaitAsync(cancellationToken);
        if (dayText is null || !DailyDay.TryParse(dayText, out var day))
        {
            return null;
        }

        return (byte[]?)await database.HashGetAsync(RecordingKey(day), runId).WaitAsync(cancellationToken);
    }

    public async Task<IReadOnlyList<DailyEntry>> TopAsync(DateOnly day, int count, CancellationToken cancellationToken)
    {
        if (count <= 0)
        {
            return [];
        }

        var database = await DatabaseAsync(cancellationToken);
        var rows = await database.SortedSetRangeByRankWithScoresAsync(RankKey(day), 0, count - 1, Order.Ascending).WaitAsync(cancellationToken);
        var names = new RedisValue[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            names[i] = ((string)rows[i].Element!)[(TimeDigits + 1)..];
        }

        var runs = rows.Length == 0 ? [] : await database.HashGetAsync(RunKey(day), names).WaitAsync(cancellationToken);
        var entries = new DailyEntry[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var member = (string)rows[i].Element!;
            var reachedMs = long.Parse(member.AsSpan(0, TimeDigits), NumberStyles.None, CultureInfo.InvariantCulture);
            entries[i] = new DailyEntry((string)names[i]!, checked((int)-(long)rows[i].Score), DateTimeOffset.FromUnixTimeMilliseconds(reachedMs), (string?)runs[i] ?? "");
        }

        return entries;
    }

    public async Task DropBeforeAsync(DateOnly oldestKept, CancellationToken cancellationToken)
    {
        var database = await DatabaseAsync(cancellationToken);
        var keys = new List<RedisKey>(DropReach * 4);
        for (var back = 1; back <= DropReach; back++)
        {
            var day = oldestKept.AddDays(-back);
            keys.Add(RankKey(day));
            keys.Add(MemberKey(day));
            keys.Add(RunKey(day));
            keys.Add(RecordingKey(day));
        }

        // One key at a time: the days hash to different cluster slots.
        await Task.WhenAll(keys.Select(k => database.KeyDeleteAsync(k))).WaitAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        if (_connection is not null)
        {
            await _connection.DisposeAsync();
        }

        _connection = null;
        _connecting.Dispose();
    }

    private async Task<IDatabase> DatabaseAsync(CancellationToken cancellationToken)
    {
        if (_connection is null)
        {
            await _connecting.WaitAsync(cancellationToken);
            try
            {
                if (_connection is null)
                {
                    var options = ConfigurationOptions.Parse(_configuration);
                    options.AbortOnConnectFail = false;
                    _connection = await ConnectionMultiplexer.ConnectAsync(options).WaitAsync(cancellationToken);
                }
            }
            finally
            {
                _connecting.Release();
            }
        }

        return _connection.GetDatabase();
    }

    // The braces keep a day's four keys in one cluster slot, which the script needs.
    private RedisKey RankKey(DateOnly day) => $"{_keyPrefix}{{daily:{DailyDay.Text(day)}}}:rank";

    private RedisKey MemberKey(DateOnly day) => $"{_keyPrefix}{{daily:{DailyDay.Text(day)}}}:member";

    private RedisKey RunKey(DateOnly day) => $"{_keyPrefix}{{daily:{DailyDay.Text(day)}}}:run";

    private RedisKey RecordingKey(DateOnly day) => $"{_keyPrefix}{{daily:{DailyDay.Text(day)}}}:recording";

    private RedisKey DayOfRunKey(string runId) => $"{_keyPrefix}daily-run:{runId}";
}
