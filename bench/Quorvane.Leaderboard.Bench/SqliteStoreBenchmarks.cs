/*
 * Times single calls on a SqliteScoreStore that setup fills in a new temporary folder and cleanup
 * removes. The upload benchmarks change or probe the seeded rows while the download only reads
 * them, and the shared counter keeps each new score above all earlier ones.
 */
using BenchmarkDotNet.Attributes;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Bench;

/// <summary>One upload and one top-100 download against a SQLite board of 1,000 names.</summary>
[MemoryDiagnoser]
public class SqliteStoreBenchmarks
{
    private const string Board = "bench";
    private const int Names = 1000;
    private readonly DateTimeOffset _start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private string _folder = "";
    private SqliteScoreStore _store = null!;
    private int _next;

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-bench", Guid.NewGuid().ToString("N"));
        _store = new SqliteScoreStore(Path.Combine(_folder, "board.db"));
        await _store.InitializeAsync(CancellationToken.None);
        for (var i = 0; i < Names; i++)
        {
            // Spreads the scores without repeats: Player714 gets 4998 and Player715 wraps round to
            // 5.
            await _store.SubmitAsync(Board, $"Player{i}", i * 7 % 5000, _start, CancellationToken.None);
        }

        // Starts above every seeded score, which are all below 5000.
        _next = 10_000;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store is disposed first because Windows refuses to delete a file that is still open.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A new best, so a row is really written.</summary>
    [Benchmark]
    public Task<bool> SubmitNewBest()
    {
        // The first call submits 10001 for Player1; each name comes round again 1000 calls later
        // with a score 1000 higher.
        var score = Interlocked.Increment(ref _next);
        return _store.SubmitAsync(Board, $"Player{score % Names}", score, _start.AddMilliseconds(score), CancellationToken.None);
    }

    /// <summary>The repeat upload of every scene load: no better, so nothing changes.</summary>
    [Benchmark]
    public Task<bool> SubmitNotBetter() => _store.SubmitAsync(Board, "Player1", 0, _start, CancellationToken.None);

    [Benchmark]
    public Task<IReadOnlyList<ScoreEntry>> Top100() => _store.TopAsync(Board, 100, CancellationToken.None);
}
