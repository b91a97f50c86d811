using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvane.Leaderboard.Embedded;

namespace Quorvane.Leaderboard.Bench;

/// <summary>How long the game waits for the embedded server: start (until it answers) and stop.</summary>
/// <remarks>The cold job starts a fresh process per measurement, which is what the game sees once per launch.</remarks>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1, id: "Cold")]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, id: "Warm")]
public class EmbeddedStartBenchmarks
{
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private string _folder = "";

    [GlobalSetup]
    public void Setup() => _folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-bench", Guid.NewGuid().ToString("N"));

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Start, one health probe, stop.</summary>
    [Benchmark]
    public async Task StartProbeStop()
    {
        var options = new EmbeddedLeaderboardOptions
        {
            SqlitePath = Path.Combine(_folder, "board.db"),
            ReadCode = "bench-read",
            WriteCode = "bench-write",
        };
        await using var board = await EmbeddedLeaderboard.StartAsync(options, CancellationToken.None);
        await _client.GetStringAsync(board.HealthUrl);
    }
}
