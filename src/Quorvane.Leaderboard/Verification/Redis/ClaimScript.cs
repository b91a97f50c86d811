using StackExchange.Redis;

namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>Takes over one entry left idle by another consumer (a dead instance's), or dead-letters it when it has been
/// delivered too often, in one step on the server so two live instances never both take or both bury it.</summary>
internal static class ClaimScript
{
    // KEYS: stream, dead letters. ARGV: group, consumer, min idle ms, max deliveries, dead-letter cap.
    // XAUTOCLAIM raises the delivery count of what it claims, so the count read after it includes this delivery.
    private const string Script = """
        local claimed = redis.call('XAUTOCLAIM', KEYS[1], ARGV[1], ARGV[2], ARGV[3], '0-0', 'COUNT', 1)
        for _, entry in ipairs(claimed[2]) do
          local id = entry[1]
          local fields = entry[2]
          if not fields then
            redis.call('XACK', KEYS[1], ARGV[1], id)
            return {0}
          end
          local pending = redis.call('XPENDING', KEYS[1], ARGV[1], id, id, 1)
          local deliveries = pending[1] and pending[1][4] or 1
          if deliveries > tonumber(ARGV[4]) then
            redis.call('XADD', KEYS[2], 'MAXLEN', '~', ARGV[5], '*', 'entry', id, 'deliveries', deliveries, unpack(fields))
            redis.call('XACK', KEYS[1], ARGV[1], id)
            redis.call('XDEL', KEYS[1], id)
            return {2, id, deliveries, fields}
          end
          return {1, id, deliveries, fields}
        end
        return {0}
        """;

    /// <summary>What one claim step did.</summary>
    public enum Outcome
    {
        /// <summary>Nothing was idle long enough.</summary>
        Nothing,

        /// <summary>An entry now belongs to this consumer.</summary>
        Claimed,

        /// <summary>An entry was moved to the dead letters.</summary>
        DeadLettered,
    }

    public readonly record struct Result(Outcome Outcome, RedisValue EntryId, long Deliveries, NameValueEntry[] Fields);

    public static async Task<Result> RunAsync(IDatabase database, VerificationStreamKeys keys, string consumer, TimeSpan minIdle, int maxDeliveries, int deadLetterCap)
    {
        var reply = (RedisResult[])(await database.ScriptEvaluateAsync(
            Script,
            [keys.Stream, keys.DeadLetters],
            [VerificationStreamKeys.Group, consumer, (long)minIdle.TotalMilliseconds, maxDeliveries, deadLetterCap]))!;
        var outcome = (Outcome)(int)reply[0];
        if (outcome == Outcome.Nothing)
        {
            return new Result(outcome, RedisValue.Null, 0, []);
        }

        var flat = (RedisResult[])reply[3]!;
        var fields = new NameValueEntry[flat.Length / 2];
        for (var i = 0; i < fields.Length; i++)
        {
            fields[i] = new NameValueEntry((RedisValue)flat[2 * i], (RedisValue)flat[(2 * i) + 1]);
        }

        return new Result(outcome, (RedisValue)reply[1], (long)reply[2], fields);
    }
}
