/*
 * Times replay verification in three ways over the same recordings, which it first makes in a
 * temporary folder. Verifiers inside this process are timed with different worker counts, then
 * replays that each start a process, then uploads to an embedded service. A replay or upload
 * without the expected outcome throws, so its time never reaches the figures. The folder is
 * deleted at the end, even after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using Quorvane.Leaderboard.Embedded;
using Quorvane.Verification;
using Quorvane.Verification.Bench;

// Verifications per second per core with the service's own verifiers (a load context each), beside the game's own
// replay in a process of its own; then upload-to-verdict latency under a burst through the service's HTTP pipeline.
var recordingCount = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
var burst = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
// A fresh GUID per invocation keeps benches that run at the same time out of each other's files.
var folder = Path.Combine(Path.GetTempPath(), "quorvane-verify-bench", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
try
{
    var recordings = Recordings.Make(folder, recordingCount);
    var steps = recordings.Select(r => RecordingSteps(r.Bytes)).ToArray();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{recordings.Count} autoplayed runs, {steps.Min()}..{steps.Max()} steps (median {Stats.Median(steps.Select(s => (double)s).ToArray())}), {recordings.Average(r => r.Bytes.Length):0} bytes on average; {Environment.ProcessorCount} CPUs"));
    var limits = new VerificationLimits(VerificationLimits.DefaultContentRoot, 1_000_000, TimeSpan.FromSeconds(60));

    // Distinct drops repeated counts: 8 processors give 1, 4 and 8, while 4 processors give 1 and
    // 4.
    foreach (var workers in new[] { 1, 4, Environment.ProcessorCount }.Distinct())
    {
        var rates = new List<double>();
        var perVerification = new List<double>();
        // Taken before the verifiers exist, so the difference from the reading after warming is
        // what making and warming them added.
        var before = Memory();
        var verifiers = Enumerable.Range(0, workers).Select(_ => new ReplayVerifier(limits)).ToArray();
        // Warm: every verifier's copy of the game is loaded and jitted before it is timed.
        Parallel.ForEach(verifiers, v => Check(v.Verify(recordings[0].Bytes)));
        var loaded = Memory();
        for (var repeat = 0; repeat < 3; repeat++)
        {
            // One list per worker, so the threads add their times without a lock.
            var times = new List<double>[workers];
            var wall = Stopwatch.StartNew();
            // The index picks both the verifier and the list, so no two threads share either.
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                times[w] = [];
                for (var round = 0; round < 2; round++)
                {
                    foreach (var (_, bytes) in recordings)
                    {
                        var one = Stopwatch.GetTimestamp();
                        Check(verifiers[w].Verify(bytes));
                        times[w].Add(Stopwatch.GetElapsedTime(one).TotalMilliseconds);
                    }
                }
            });
            // Every worker goes through all recordings twice: 4 workers and 6 recordings make 4 *
            // 2 * 6 = 48 verifications.
            var total = workers * 2 * recordings.Count;
            rates.Add(total / wall.Elapsed.TotalSeconds);
            perVerification.AddRange(times.SelectMany(t => t));
        }

        // The rate is the middle one of the three repeats, so a single slow or fast repeat does
        // not set it. The times of single verifications are pooled over all repeats instead.
        var rate = Stats.Median(rates);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"load-context verifiers={workers}: {rate:0.0} verifications/s ({rate / workers:0.0} per core), one verification median {Stats.Median(perVerification):0.0} ms p99 {Stats.Percentile(perVerification, 99):0.0} ms; loading and warming them added {(loaded.Heap - before.Heap) / 1e6:0.0} MB of heap, {(loaded.Rss - before.Rss) / 1e6:0.0} MB resident"));
    }

    var processTimes = new List<double>();
    // The modulo starts again from the first recording when there are fewer than five.
    for (var i = 0; i < 5; i++)
    {
        // The clock starts before the child process does, so its startup is part of each time.
        var one = Stopwatch.GetTimestamp();
        if (Recordings.ReplayInProcessOfItsOwn(recordings[i % recordings.Count].Path) != 0) throw new InvalidOperationException("The game's replay did not match.");
        processTimes.Add(Stopwatch.GetElapsedTime(one).TotalMilliseconds);
    }

    // Turns milliseconds per replay into a rate for one process at a time: 250 ms gives 4 per
    // second.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"process per replay (dotnet Quorvane.dll --headless --replay): median {Stats.Median(processTimes):0.0} ms, {1000 / Stats.Median(processTimes):0.0} verifications/s per core"));

    await BurstAsync(Path.Combine(folder, "burst.db"), recordings.Select(r => r.Bytes).ToArray(), burst);
}
finally
{
    // BurstAsync disposes its service before it returns, so the service is down before its
    // database goes with the folder.
    Directory.Delete(folder, recursive: true);
}

return 0;

// Heap and resident size after a full collection. The second Collect frees objects whose
// finalizers had to run first, so garbage does not count as memory held by the verifiers.
static (long Heap, long Rss) Memory()
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    using var self = Process.GetCurrentProcess();
    return (GC.GetTotalMemory(forceFullCollection: true), self.WorkingSet64);
}

// Throws on a refused replay, which would otherwise be timed as if it had been verified.
static void Check(ReplayVerdict verdict)
{
    if (!verdict.Replayed) throw new InvalidOperationException(verdict.Refusal);
}

// Takes the death step as the length of the recording, and throws the reason when inspection finds
// a problem.
static long RecordingSteps(byte[] bytes)
{
    var problem = RecordingCheck.Inspect(bytes, Fingerprint.Of(VerificationLimits.DefaultContentRoot), long.MaxValue, out var facts, out var why);
    return problem == RecordingProblem.None ? facts.DeathStep : throw new InvalidOperationException(why);
}

// Starts a service on its own SQLite file, warms it with two uploads per processor, then sends the
// whole burst at once and prints the latencies.
static async Task BurstAsync(string database, byte[][] recordings, int burst)
{
    const string Read = "bench-read-1c2d";
    const string Write = "bench-write-8e7f";
    // The upload allowance is far above the default burst of 300 plus the warm-up.
    var settings = new Dictionary<string, string?>
    {
        ["SqlitePath"] = database,
        ["ReadCode"] = Read,
        ["WriteCode"] = Write,
        ["UploadsPerWindow"] = "1000000",
    };
    await using var service = await EmbeddedLeaderboard.StartAsync(settings, configureLogging: null, configureServices: null, CancellationToken.None);
    using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl), Timeout = TimeSpan.FromMinutes(5) };

    // Uploads one recording, polls until there is a verdict and returns the milliseconds between.
    // The number picks the recording and the player name; the warm-up counts from 1,000,000 to
    // keep its names apart from the burst's.
    async Task<double> OneAsync(int i)
    {
        var started = Stopwatch.GetTimestamp();
        using var content = new ByteArrayContent(recordings[i % recordings.Length]);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        using var posted = await client.PostAsync($"runs/{Write}?name=p{i}&score=1", content);
        var id = await posted.Content.ReadAsStringAsync();
        // An accepted upload answers 202 with the run's id as the body, which the polling below
        // puts in its address.
        if ((int)posted.StatusCode != 202) throw new InvalidOperationException($"{(int)posted.StatusCode} {id}");
        while (true)
        {
            var status = await client.GetStringAsync($"runs/{Read}/{id}");
            if (status != "pending")
            {
                // The one verdict accepted here starts with "unverified "; any other final text
                // stops the bench.
                if (!status.StartsWith("unverified ", StringComparison.Ordinal)) throw new InvalidOperationException(status);
                return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }

            // Polling adds to the measured latency: a verdict is noticed only at the next request,
            // up to about 5 ms plus a round trip later.
            await Task.Delay(5);
        }
    }

    // Warm: every worker's verifier is made before the burst is timed.
    await Task.WhenAll(Enumerable.Range(0, 2 * Environment.ProcessorCount).Select(i => OneAsync(1_000_000 + i)));
    var wall = Stopwatch.StartNew();
    // All uploads start without waiting for one another, so each latency includes time spent
    // behind others. Their sum therefore exceeds the wall time, and the rate is taken from the
    // wall clock.
    var latencies = await Task.WhenAll(Enumerable.Range(0, burst).Select(OneAsync));
    wall.Stop();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"burst of {burst} uploads at once (SQLite, {Environment.ProcessorCount} workers): upload-to-verdict p50 {Stats.Median(latencies):0} ms p99 {Stats.Percentile(latencies, 99):0} ms, all done in {wall.Elapsed.TotalMilliseconds:0} ms ({burst / wall.Elapsed.TotalSeconds:0.0} runs/s)"));
}
