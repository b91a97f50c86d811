using StackExchange.Redis;

namespace QueueConsumer;

/// <summary>
/// The crash test's own "verify and store": a job's result is the consumer that stored it, kept once per job id. A job
/// stored a second time, were the guard broken, would show as a second line of the stored list.
/// </summary>
public sealed class JobLedger(IDatabase database, string keyPrefix)
{
    // The HSETNX is the idempotence under test; the list records only the stores that won it.
    private const string Script = """
        if redis.call('HSETNX', KEYS[1], ARGV[1], ARGV[2]) == 1 then
          redis.call('RPUSH', KEYS[2], ARGV[1])
          return 1
        end
        return 0
        """;

    public RedisKey Results { get; } = keyPrefix + "ledger:results";

    public RedisKey Stored { get; } = keyPrefix + "ledger:stored";

    /// <summary>Stores the job's result; true when this was its first store.</summary>
    public async Task<bool> StoreAsync(string jobId, string consumer) =>
        (long)await database.ScriptEvaluateAsync(Script, [Results, Stored], [jobId, consumer]) == 1;
}
