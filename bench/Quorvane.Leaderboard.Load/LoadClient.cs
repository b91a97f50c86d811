using System.Diagnostics;
using System.Net;

namespace Quorvane.Leaderboard.Load;

/// <summary>Keeps a number of connections busy with GET requests, each waiting for its answer before the next, until time or count runs out.</summary>
internal sealed class LoadClient : IDisposable
{
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    private readonly HttpClient _http;
    private readonly int _connections;

    public LoadClient(int connections)
    {
        _connections = connections;
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            UseProxy = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = false,
        };
        _http = new HttpClient(handler) { Timeout = RequestTimeout };
    }

    /// <summary>Runs one phase; <paramref name="target"/> gives the URL of a worker's n-th request.</summary>
    public async Task<PhaseResult> RunAsync(string name, Func<int, long, Uri> target, TimeSpan duration, long maxRequests, IReadOnlySet<int>? deliberate = null)
    {
        var issued = 0L;
        var workers = new Worker[_connections];
        var clock = Stopwatch.StartNew();
        var stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var tasks = new Task[_connections];
        for (var w = 0; w < _connections; w++)
        {
            var worker = workers[w] = new Worker(w);
            tasks[w] = Task.Run(async () =>
            {
                for (var n = 0L; Stopwatch.GetTimestamp() < stopAt && Interlocked.Increment(ref issued) <= maxRequests; n++)
                {
                    await worker.SendAsync(_http, target(worker.Index, n));
                }
            });
        }

        await Task.WhenAll(tasks);
        clock.Stop();

        var latencies = workers.SelectMany(w => w.Latencies).ToArray();
        Array.Sort(latencies);
        var statuses = workers.SelectMany(w => w.Statuses)
            .GroupBy(s => s.Key)
            .ToDictionary(g => g.Key, g => g.Sum(s => s.Value));
        return new PhaseResult(
            name,
            clock.Elapsed,
            latencies,
            statuses,
            workers.Sum(w => w.Failures),
            workers.Select(w => w.FirstFailure).FirstOrDefault(f => f is not null),
            deliberate ?? new HashSet<int>());
    }

    /// <summary>
    /// Measures several targets under the same conditions: short slices of each in turn until every target has had
    /// <paramref name="duration"/>, so that a machine whose load swings from second to second (other work, other
    /// processes) weighs on all of them alike. Returns one result per target, in order.
    /// </summary>
    public async Task<PhaseResult[]> RunInterleavedAsync(IReadOnlyList<(string Name, Func<int, long, Uri> Target)> targets, TimeSpan duration, TimeSpan slice)
    {
        var slices = targets.Select(_ => new List<PhaseResult>()).ToArray();
        var measured = TimeSpan.Zero;
        while (measured < duration)
        {
            var length = duration - measured < slice ? duration - measured : slice;
            for (var i = 0; i < targets.Count; i++)
            {
                slices[i].Add(await RunAsync(targets[i].Name, targets[i].Target, length, long.MaxValue));
            }

            measured += length;
        }

        return slices.Select(s => PhaseResult.Merge(s)).ToArray();
    }

    public void Dispose() => _http.Dispose();

    private sealed class Worker(int index)
    {
        public int Index { get; } = index;

        public List<long> Latencies { get; } = new(1 << 16);

        public Dictionary<int, long> Statuses { get; } = [];

        public long Failures { get; private set; }

        public string? FirstFailure { get; private set; }

        public async Task SendAsync(HttpClient http, Uri url)
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                using var response = await http.GetAsync(url, HttpCompletionOption.ResponseContentRead);
                Latencies.Add(Stopwatch.GetTimestamp() - started);
                var status = (int)response.StatusCode;
                Statuses[status] = Statuses.GetValueOrDefault(status) + 1;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                Failures++;
                FirstFailure ??= e.GetBaseException().Message;
            }
        }
    }
}
