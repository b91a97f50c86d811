using System.Globalization;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Verification.Interim;

/// <summary>
/// Each run's status in Redis ("pending", "verified N", "refused …"), shared by every instance. A result replaces only
/// "pending", so a run delivered twice is stored, counted and ranked once.
/// </summary>
internal sealed class RunLedger(IConnectionMultiplexer connection, string keyPrefix)
{
    public const string Pending = "pending";

    private const string StoreScript = """
        if redis.call('HGET', KEYS[1], ARGV[1]) ~= 'pending' then
          return 0
        end
        redis.call('HSET', KEYS[1], ARGV[1], ARGV[2])
        redis.call('HINCRBY', KEYS[2], 'stored', 1)
        return 1
        """;

    /// <summary>Run id to status.</summary>
    public RedisKey Statuses { get; } = $"{keyPrefix}{{runs}}:status";

    /// <summary>Counts of what was stored ("stored": results written), for operators and the crash tests.</summary>
    public RedisKey Counts { get; } = $"{keyPrefix}{{runs}}:counts";

    private IDatabase Database => connection.GetDatabase();

    public Task MarkPendingAsync(string runId) => Database.HashSetAsync(Statuses, runId, Pending);

    /// <summary>Stores the verdict; false when the run already had one.</summary>
    public async Task<bool> StoreAsync(string runId, RunVerdict verdict) =>
        (long)await Database.ScriptEvaluateAsync(StoreScript, [Statuses, Counts], [runId, StatusOf(verdict)]) == 1;

    public async Task<string?> StatusAsync(string runId) => await Database.HashGetAsync(Statuses, runId);

    private static string StatusOf(RunVerdict verdict) => verdict.Score is { } score
        ? "verified " + score.ToString(CultureInfo.InvariantCulture)
        : "refused " + (verdict.Refusal ?? "").ReplaceLineEndings(" ");
}
