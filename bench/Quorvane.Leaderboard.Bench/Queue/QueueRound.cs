using System.Collections.Concurrent;
using System.Diagnostics;
using Quorvane.Leaderboard.Verification;

namespace Quorvane.Leaderboard.Bench.Queue;

/// <summary>One round on one queue: jobs in, a trivial verifier per reader, each acknowledged; when each was enqueued and acknowledged.</summary>
internal static class QueueRound
{
    /// <summary>Enqueues <paramref name="jobs"/> from <paramref name="producers"/> tasks, one every <paramref name="gap"/> per
    /// producer (zero: as fast as they go), and returns the wall time to the last acknowledgement and each job's latency.</summary>
    public static async Task<(TimeSpan Elapsed, double[] LatencyMs)> RunAsync(IVerificationQueue queue, int jobs, int producers, int readers, TimeSpan gap, byte[] recording)
    {
        var enqueued = new long[jobs];
        var acked = new long[jobs];
        var done = 0;
        var allDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var stop = new CancellationTokenSource();
        var reading = Enumerable.Range(0, readers).Select(_ => Task.Run(async () =>
        {
            try
            {
                await foreach (var delivery in queue.ReadAsync(stop.Token))
                {
                    // The trivial verifier: the job's number from its id.
                    var index = int.Parse(delivery.Job.Id.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
                    await delivery.AcknowledgeAsync(stop.Token);
                    acked[index] = Stopwatch.GetTimestamp();
                    if (Interlocked.Increment(ref done) == jobs)
                    {
                        allDone.TrySetResult();
                    }
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
            }
        })).ToArray();

        var started = Stopwatch.GetTimestamp();
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, producers).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs)
            {
                enqueued[i] = Stopwatch.GetTimestamp();
                await queue.EnqueueAsync(new VerificationJob($"j{i}", recording, "Bench", null, DateTimeOffset.UnixEpoch), CancellationToken.None);
                if (gap > TimeSpan.Zero)
                {
                    await Task.Delay(gap);
                }
            }
        })));
        await allDone.Task.WaitAsync(TimeSpan.FromMinutes(5));
        var elapsed = Stopwatch.GetElapsedTime(started);
        await stop.CancelAsync();
        await Task.WhenAll(reading);
        return (elapsed, [.. Enumerable.Range(0, jobs).Select(i => Stopwatch.GetElapsedTime(enqueued[i], acked[i]).TotalMilliseconds)]);
    }
}
