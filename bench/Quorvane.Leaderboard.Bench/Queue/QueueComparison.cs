/*
 * Measures two queue implementations through the same QueueRound code and prints one line of
 * medians for each. Every round gives each kind a fresh queue for a burst without pauses, then
 * another for a paced run, and stores throughput and latency percentiles under the kind's name.
 * The Redis connection is opened first and shared by all rounds, so a reachable server is needed
 * before even the channel is measured. Keys are kept apart by a random prefix and removed after
 * each kind's turn.
 */
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.Leaderboard.Verification;
using Quorvane.Leaderboard.Verification.Redis;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Bench.Queue;

/// <summary>
/// The Redis Stream queue beside the in-process channel, rounds alternating in one run: jobs per second through a burst
/// with a trivial verifier, and enqueue-to-acknowledgement latency at a steady pace well under either's capacity.
/// </summary>
internal static class QueueComparison
{
    private const int Readers = 4;
    private const int Rounds = 5;
    private const int PacedJobs = 2000;

    public static async Task RunAsync(string redisAddress, int burstJobs)
    {
        var recording = new byte[4096];
        // The fixed seed gives every run the same payload bytes.
        new Random(7).NextBytes(recording);
        await using var connection = await ConnectionMultiplexer.ConnectAsync(redisAddress);
        var rows = new Dictionary<string, List<(double PerSecond, double PacedPerSecond, double P50, double P99)>> { ["channel"] = [], ["redis"] = [] };
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var kind in rows.Keys)
            {
                // The paced queue's prefix extends this one, so the single delete in the finally
                // block covers the keys of both queues, also when a round throws.
                var prefix = $"quorvane-bench:{Guid.NewGuid():N}:";
                try
                {
                    var burst = await QueueRound.RunAsync(await NewAsync(kind, connection, prefix), burstJobs, producers: 4, Readers, TimeSpan.Zero, recording);
                    // Four producers each pausing at least 2 ms offer at most about 2000 jobs per
                    // second, so 2000 jobs take about a second or longer.
                    var paced = await QueueRound.RunAsync(await NewAsync(kind, connection, prefix + "paced:"), PacedJobs, producers: 4, Readers, TimeSpan.FromMilliseconds(2), recording);
                    rows[kind].Add((burstJobs / burst.Elapsed.TotalSeconds, PacedJobs / paced.Elapsed.TotalSeconds, Percentile(paced.LatencyMs, 50), Percentile(paced.LatencyMs, 99)));
                }
                finally
                {
                    await DeleteAsync(connection, prefix);
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Rounds} rounds alternating, medians; burst of {burstJobs} jobs of 4 KB, {Readers} readers; latency at 4 producers x 1 job / 2 ms"));
        Console.WriteLine($"{"queue",-8}  {"jobs/s",9}  {"paced/s",8}  {"p50 ms",7}  {"p99 ms",7}");
        foreach (var (kind, results) in rows)
        {
            // Each column takes its own median, so the figures on one line may come from different
            // rounds.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind,-8}  {Median(results.Select(r => r.PerSecond)),9:0}  {Median(results.Select(r => r.PacedPerSecond)),8:0}  {Median(results.Select(r => r.P50)),7:0.000}  {Median(results.Select(r => r.P99)),7:0.000}"));
        }
    }

    private static Task<IVerificationQueue> NewAsync(string kind, IConnectionMultiplexer connection, string prefix) => Task.FromResult<IVerificationQueue>(kind == "channel"
        ? new ChannelQueue()
        : new RedisVerificationQueue(connection, prefix, new RedisQueueOptions(TimeSpan.FromSeconds(30), 3, TimeSpan.FromMilliseconds(250)), NullLogger<RedisVerificationQueue>.Instance));

    private static double Percentile(double[] values, int percent)
    {
        var sorted = values.Order().ToArray();
        // Nearest rank, without interpolation: for the median of 5 values, ceil(2.5) - 1 gives
        // index 2, the middle one. At least one value is required, as an empty array would be
        // indexed at -1.
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1)];
    }

    private static double Median(IEnumerable<double> values) => Percentile([.. values], 50);

    private static async Task DeleteAsync(IConnectionMultiplexer connection, string prefix)
    {
        foreach (var endpoint in connection.GetEndPoints())
        {
            await foreach (var key in connection.GetServer(endpoint).KeysAsync(pattern: prefix + "*"))
            {
                await connection.GetDatabase().KeyDeleteAsync(key);
            }
        }
    }
}
