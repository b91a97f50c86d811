/*
 * Keeps run tokens, statuses and recordings in Redis next to the boards, using the connection and
 * key prefix held by the class's other half. RankRunAsync changes a board and its run keys in one
 * script, and TopAsync later calls WithRunsAsync to attach those runs to the rows it read. The
 * token key and nonces belong to no board and rely on set-if-absent instead. Cancelling ends only
 * the wait: a command already sent may still take effect.
 */
using System.Globalization;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Storage;

/// <summary>
/// The runs' side of the Redis store. A board's run keys share its hash slot ({board}), so one script ranks a run,
/// names it on the row, keeps its recording and drops the replaced row's: "{board}:runof" (name → "1:id" verified or
/// "0:id"), "{board}:runs" (id → status) and "{board}:recordings" (id → bytes).
/// </summary>
public sealed partial class RedisScoreStore : IRunStore
{
    // KEYS: rank, member, runof, runs, recordings. ARGV: name, negated score, member, run id, verified flag, status, recording.
    private const string RankScript = """
        local better = true
        local current = redis.call('HGET', KEYS[2], ARGV[1])
        if current then
          local stored = redis.call('ZSCORE', KEYS[1], current)
          if stored and tonumber(stored) <= tonumber(ARGV[2]) then
            better = false
          else
            redis.call('ZREM', KEYS[1], current)
          end
        end
        if better then
          redis.call('ZADD', KEYS[1], ARGV[2], ARGV[3])
          redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
          local old = redis.call('HGET', KEYS[3], ARGV[1])
          if old then
            redis.call('HDEL', KEYS[5], string.sub(old, 3))
          end
          redis.call('HSET', KEYS[3], ARGV[1], ARGV[5] .. ':' .. ARGV[4])
          redis.call('HSET', KEYS[5], ARGV[4], ARGV[7])
        end
        redis.call('HSET', KEYS[4], ARGV[4], ARGV[6])
        if better then return 1 end
        return 0
        """;

    /// <summary>The board whose keys hold the runs' statuses and recordings (a daily run's status too).</summary>
    public string RunsBoard { get; init; } = "main";

    /// <inheritdoc />
    public async Task<byte[]> RunTokenKeyAsync(byte[] proposed, CancellationToken cancellationToken)
    {
        // Set-if-absent followed by a read makes instances that start together agree: the first
        // proposal stays, and the others read it back.
        var key = (RedisKey)$"{_keyPrefix}run-token-key";
        await Database.StringSetAsync(key, proposed, when: When.NotExists).WaitAsync(cancellationToken);
        return (byte[])(await Database.StringGetAsync(key).WaitAsync(cancellationToken))!;
    }

    /// <inheritdoc />
    public async Task<bool> UseNonceAsync(string nonce, DateTimeOffset now, DateTimeOffset until, CancellationToken cancellationToken)
    {
        var keep = until - now;
        // Redis rejects an expiry that is not positive, so a nonce already past its end is still
        // held for one second.
        if (keep <= TimeSpan.Zero) keep = TimeSpan.FromSeconds(1);
        // Check and mark are one command, so of two simultaneous uses only one gets true.
        return await Database.StringSetAsync($"{_keyPrefix}nonce:{nonce}", "1", keep, When.NotExists).WaitAsync(cancellationToken);
    }

    /// <inheritdoc />
    public async Task SetRunStatusAsync(string runId, string status, DateTimeOffset when, CancellationToken cancellationToken) =>
        await Database.HashSetAsync(RunsKey(RunsBoard), runId, status).WaitAsync(cancellationToken);

    /// <inheritdoc />
    public async Task<bool> RankRunAsync(RankedRun run, CancellationToken cancellationToken)
    {
        StoreArguments.CheckSubmit(run.Board, run.Name);
        var reached = StoreArguments.ToUnixMilliseconds(run.When);
        // Zero-padding makes byte order match time order: 1700000000000 for Ann becomes
        // "001700000000000:Ann".
        var member = reached.ToString("D" + TimeDigits, CultureInfo.InvariantCulture) + ":" + run.Name;
        // Widening before negating keeps int.MinValue from overflowing.
        var negated = (-(long)run.Score).ToString(CultureInfo.InvariantCulture);
        var result = await Database.ScriptEvaluateAsync(
            RankScript,
            [RankKey(run.Board), MemberKey(run.Board), RunOfKey(run.Board), RunsKey(run.Board), RecordingsKey(run.Board)],
            [run.Name, negated, member, run.RunId, run.Verified ? "1" : "0", run.Status, run.Recording]).WaitAsync(cancellationToken);
        // An equal score gives 0: with -500 stored and -500 offered, the row and its recording
        // stay, yet the status is written. Repeating a ranked run ends the same way.
        return (long)result == 1;
    }

    /// <inheritdoc />
    public async Task<string?> RunStatusAsync(string runId, CancellationToken cancellationToken) =>
        await Database.HashGetAsync(RunsKey(RunsBoard), runId).WaitAsync(cancellationToken);

    /// <inheritdoc />
    public async Task<byte[]?> RecordingAsync(string runId, CancellationToken cancellationToken) =>
        await Database.HashGetAsync(RecordingsKey(RunsBoard), runId).WaitAsync(cancellationToken);

    /// <summary>
    /// Fills the given array in place; the values come back in the order of the names asked for, so
    /// index i matches in both.
    /// </summary>
    private async Task<ScoreEntry[]> WithRunsAsync(string board, ScoreEntry[] entries, CancellationToken cancellationToken)
    {
        if (entries.Length == 0) return entries;
        var names = new RedisValue[entries.Length];
        for (var i = 0; i < entries.Length; i++) names[i] = entries[i].Name;
        var runs = await Database.HashGetAsync(RunOfKey(board), names).WaitAsync(cancellationToken);
        for (var i = 0; i < entries.Length; i++)
        {
            // SubmitAsync deletes the name's run, so such a row keeps a null RunId and stays
            // unverified.
            if (runs[i].IsNull) continue;
            var text = (string)runs[i]!;
            // "1:abc" gives run "abc", verified; "0:abc" gives the same run, unverified.
            // RankScript writes this form and cuts the same two characters.
            entries[i] = entries[i] with { RunId = text[2..], Verified = text[0] == '1' };
        }

        return entries;
    }

    /// <summary>
    /// The tripled braces print literal ones around the board, as in "{main}:runof" after the
    /// prefix.
    /// </summary>
    private RedisKey RunOfKey(string board) => $"{_keyPrefix}{{{board}}}:runof";

    private RedisKey RunsKey(string board) => $"{_keyPrefix}{{{board}}}:runs";

    private RedisKey RecordingsKey(string board) => $"{_keyPrefix}{{{board}}}:recordings";
}
