/*
 * Defines what a store must do with runs, their recordings, nonces and the run token key, and runs
 * those tests on SQLite and Redis. The abstract class holds the tests, and each subclass only
 * opens an initialised store. Tests that look at rows cast that store to IScoreStore, so one
 * object must serve both interfaces over the same data.
 */
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Tests;

/// <summary>What every store must do for verified runs; each store has a subclass that runs these against it.</summary>
public abstract class RunStoreContract
{
    private static readonly DateTimeOffset T0 = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    /// <summary>An initialised store whose runs live beside <paramref name="board"/>.</summary>
    protected abstract Task<IRunStore> OpenRunStoreAsync(string board);

    /// <summary>
    /// The last recording byte and the status text both come from the score, so each result can be
    /// traced to its run: score 10 gives [1, 2, 10] and "verified 10".
    /// </summary>
    private static RankedRun Run(string board, string name, int score, string id, bool verified = true) =>
        new(board, name, score, T0, id, verified, [1, 2, (byte)score], (verified ? "verified " : "unverified ") + score);

    [Fact]
    public async Task ARankedRunNamesItsRowAndKeepsItsRecordingUntilABetterRunReplacesIt()
    {
        var board = "b" + Guid.NewGuid().ToString("N");
        var store = await OpenRunStoreAsync(board);
        var scores = (IScoreStore)store;

        Assert.True(await store.RankRunAsync(Run(board, "Ann", 10, "run-a"), Ct));
        // Ranking the same run again returns false, because an equal score does not replace the
        // row.
        Assert.False(await store.RankRunAsync(Run(board, "Ann", 10, "run-a"), Ct));
        // A run that loses leaves the row alone and its recording is not kept, but its status can
        // still be read.
        Assert.False(await store.RankRunAsync(Run(board, "Ann", 9, "run-b", verified: false), Ct));
        Assert.Equal([new ScoreEntry("Ann", 10, T0, "run-a", true)], await scores.TopAsync(board, 10, Ct));
        Assert.Equal([1, 2, 10], await store.RecordingAsync("run-a", Ct));
        Assert.Null(await store.RecordingAsync("run-b", Ct));
        Assert.Equal("unverified 9", await store.RunStatusAsync("run-b", Ct));

        // Only the score decides here: an unverified 11 takes the row from a verified 10. The old
        // recording goes with the row, while the old status stays.
        Assert.True(await store.RankRunAsync(Run(board, "Ann", 11, "run-c", verified: false), Ct));

        Assert.Equal([new ScoreEntry("Ann", 11, T0, "run-c", false)], await scores.TopAsync(board, 10, Ct));
        Assert.Null(await store.RecordingAsync("run-a", Ct));
        Assert.Equal("verified 10", await store.RunStatusAsync("run-a", Ct));
    }

    [Fact]
    public async Task ABetterUploadWithoutARecordingTakesTheRowAndItsRecordingGoes()
    {
        var board = "b" + Guid.NewGuid().ToString("N");
        var store = await OpenRunStoreAsync(board);
        var scores = (IScoreStore)store;
        await store.RankRunAsync(Run(board, "Ann", 10, "run-a"), Ct);

        // An equal plain score changes nothing, so the recording must survive it. Only the 12
        // below takes the row, which then has no run id.
        Assert.False(await scores.SubmitAsync(board, "Ann", 10, T0, Ct));
        Assert.Equal([1, 2, 10], await store.RecordingAsync("run-a", Ct));
        Assert.True(await scores.SubmitAsync(board, "Ann", 12, T0, Ct));

        Assert.Equal([new ScoreEntry("Ann", 12, T0)], await scores.TopAsync(board, 10, Ct));
        Assert.Null(await store.RecordingAsync("run-a", Ct));
    }

    [Fact]
    public async Task ANonceIsUsableOnceAndTheFirstKeyProposedIsKept()
    {
        var store = await OpenRunStoreAsync("b" + Guid.NewGuid().ToString("N"));
        var nonce = Guid.NewGuid().ToString("N");

        Assert.True(await store.UseNonceAsync(nonce, T0, T0.AddHours(2), Ct));
        // The second use comes one minute later, well within the two hours given as expiry, and
        // must be refused.
        Assert.False(await store.UseNonceAsync(nonce, T0.AddMinutes(1), T0.AddHours(2), Ct));
        var first = await store.RunTokenKeyAsync([1, 2, 3], Ct);
        var second = await store.RunTokenKeyAsync([4, 5, 6], Ct);

        // The two answers are compared with each other and not with [1, 2, 3], so the test also
        // holds where a key was stored earlier.
        Assert.Equal(first, second);
        Assert.Null(await store.RunStatusAsync("never-" + nonce, Ct));
        Assert.Null(await store.RecordingAsync("never-" + nonce, Ct));
    }
}

/// <summary>The run contract on SQLite files of the test's own.</summary>
public sealed class SqliteRunStoreTests : RunStoreContract, IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each one gets its own folder and
    /// the fixed file name cannot clash.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-tests", Guid.NewGuid().ToString("N"));
    private readonly List<SqliteScoreStore> _stores = [];

    public void Dispose()
    {
        // Stores are closed before the folder is deleted, since an open database file can block
        // deletion on some systems.
        foreach (var store in _stores) store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    protected override async Task<IRunStore> OpenRunStoreAsync(string board)
    {
        var store = new SqliteScoreStore(Path.Combine(_folder, "runs.db"));
        _stores.Add(store);
        await store.InitializeAsync(TestContext.Current.CancellationToken);
        return store;
    }
}

/// <summary>The run contract on the shared Redis server, under the test run's own key prefix.</summary>
public sealed class RedisRunStoreTests(Support.RedisServer redis) : RunStoreContract
{
    protected override async Task<IRunStore> OpenRunStoreAsync(string board)
    {
        // The store is tied to one board for its runs, so a test must pass the same board here and
        // in the runs it ranks.
        var store = new RedisScoreStore(redis.Connection, redis.KeyPrefix) { RunsBoard = board };
        await store.InitializeAsync(TestContext.Current.CancellationToken);
        return store;
    }
}
