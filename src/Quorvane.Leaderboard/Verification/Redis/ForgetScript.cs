using StackExchange.Redis;

namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>Removes from the group the consumers of instances long gone, so each restart does not leave a name behind.</summary>
/// <remarks>Only a consumer with nothing pending is removed, and in one script, so none can take an entry between the
/// look and the removal (removing a consumer drops its pending entries). A live consumer idle that long is harmless to
/// remove: its next read makes it again.</remarks>
internal static class ForgetScript
{
    // KEYS: stream. ARGV: group, idle ms, this consumer.
    private const string Script = """
        local removed = 0
        for _, consumer in ipairs(redis.call('XINFO', 'CONSUMERS', KEYS[1], ARGV[1])) do
          local info = {}
          for i = 1, #consumer, 2 do info[consumer[i]] = consumer[i + 1] end
          if info['pending'] == 0 and info['idle'] > tonumber(ARGV[2]) and info['name'] ~= ARGV[3] then
            redis.call('XGROUP', 'DELCONSUMER', KEYS[1], ARGV[1], info['name'])
            removed = removed + 1
          end
        end
        return removed
        """;

    /// <summary>Removes idle consumers with nothing pending; returns how many.</summary>
    public static async Task<long> RunAsync(IDatabase database, VerificationStreamKeys keys, string consumer, TimeSpan idle) =>
        (long)await database.ScriptEvaluateAsync(Script, [keys.Stream], [VerificationStreamKeys.Group, (long)idle.TotalMilliseconds, consumer]);
}
