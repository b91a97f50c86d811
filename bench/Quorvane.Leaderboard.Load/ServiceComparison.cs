/*
 * Compares standalone service builds by running the same load against each over several rounds.
 * RunAsync starts and seeds all builds, starts one bare endpoint, and then collects a Round per
 * build and round, plus a MixedRound when recordings are given. Targets whose ratio matters are
 * measured in alternating slices by MeasureSideBySide, uploads on their own by Measure, and
 * downloads during replays by MeasureWhileVerifying. The records derive the ratios, and Median
 * condenses them into the final tables.
 */
using System.Globalization;

namespace Quorvane.Leaderboard.Load;

/// <summary>
/// Standalone builds measured side by side: every round measures each build in turn (the order alternating from round
/// to round), each phase right after the bare endpoint it is compared with, so a ratio is taken under the conditions
/// of its own round. Reports medians over the rounds.
/// </summary>
internal static class ServiceComparison
{
    private const string ReadCode = "load-read-5d1c";
    private const string WriteCode = "load-write-9a7e";
    private const int Rows = 100;

    public static async Task<int> RunAsync(LoadOptions options)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-compare", Guid.NewGuid().ToString("N"));
        var services = new List<(string Name, StandaloneService Service)>();
        try
        {
            // A build joins the list only once it has answered, and the finally block disposes
            // those in the list, so a later build that fails to start leaves no earlier one
            // running.
            foreach (var (name, build) in options.Services)
            {
                services.Add((name, await StandaloneService.StartAsync(build, Path.Combine(folder, name, "load.db"), ReadCode, WriteCode)));
            }

            // Each build gets its own seeded board, but only the last build's table is kept, and
            // the one bare endpoint serves it as the yardstick for all of them.
            var table = "";
            foreach (var (_, service) in services)
            {
                table = await Board.SeedAsync(service.LeaderboardUrl, ReadCode, WriteCode, Rows);
            }

            // Exactly one of the two is started; await using skips the null one. That is why
            // bareApart can be dereferenced below whenever bareHere is null.
            await using var bareHere = options.BareInProcess ? await BareEndpoint.StartAsync(table) : null;
            using var bareApart = options.BareInProcess ? null : await BareProcess.StartAsync(table, folder);
            var bareUrl = bareHere?.BaseUrl ?? bareApart!.BaseUrl;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Bare endpoint {(bareHere is null ? "in a process of its own" : "in the load client's process")}; {options.Services.Count} service builds, each in its own process; each ratio's two sides measured in turns of {options.Slice.TotalSeconds} s."));
            using var client = new LoadClient(options.Connections);
            var ok = new Uri(bareUrl + "ok");
            var constant = new Uri(bareUrl + "table");
            // Results are keyed by build name, and ToDictionary throws on a duplicate, so names
            // must be distinct. They also name the database folders.
            var rounds = services.ToDictionary(s => s.Name, _ => new List<Round>());
            var mixed = services.ToDictionary(s => s.Name, _ => new List<MixedRound>());
            // Null switches off the verifying measurements and their table further down.
            var recordings = options.Recordings is { } recorded ? VerificationBurst.Load(recorded) : null;
            foreach (var (_, service) in services)
            {
                var pipe = new Uri(service.LeaderboardUrl + ReadCode + "/pipe/");
                await client.RunAsync("process warm-up", (w, n) => (w + n) % 2 == 0 ? ok : pipe, options.WarmUp * 2, long.MaxValue);
            }

            for (var r = 0; r < options.Rounds; r++)
            {
                // With builds A and B, round 1 runs A then B and round 2 runs B then A, so neither
                // always gets the earlier slot. The static Enumerable.Reverse is needed because
                // List's own Reverse would reorder services in place.
                var order = r % 2 == 0 ? services : Enumerable.Reverse(services).ToList();
                foreach (var (name, service) in order)
                {
                    var pipe = new Uri(service.LeaderboardUrl + ReadCode + "/pipe/");
                    var page = new Uri(service.BaseUrl + "board/" + ReadCode);
                    // The bare "ok" is measured here and again beside the board page, so each
                    // ratio has a denominator taken in the same turns.
                    var reads = await MeasureSideBySide(client, options, ("bare ok", ok), ("download", pipe), ("bare same bytes", constant));
                    var pages = await MeasureSideBySide(client, options, ("bare ok", ok), ("board page", page));
                    // The indexes follow the target order of the two calls above and the parameter
                    // order of Round. All are PhaseResult, so the compiler won't notice a swap.
                    // Upload names carry the round as well as the phase, as in m2x3n17, which
                    // keeps them distinct from those of earlier rounds.
                    var round = new Round(
                        reads[0],
                        reads[1],
                        reads[2],
                        pages[0],
                        pages[1],
                        await Measure(client, options, phase => (w, n) => Board.Upload(service.LeaderboardUrl, WriteCode, $"{phase}{r}x{w}n{n}", Random.Shared.Next(0, 1_000_000)), 400_000));
                    rounds[name].Add(round);
                    if (recordings is not null)
                    {
                        var mix = await MeasureWhileVerifying(client, options, ok, new Uri(service.LeaderboardUrl + ReadCode + "/pipe/"), new VerificationBurst(service.BaseUrl, ReadCode, WriteCode, recordings, options.Burst));
                        // Attaches this round's undisturbed download, which is what ToQuiet
                        // divides by; it has to be measured before the bursts start.
                        mixed[name].Add(mix with { Quiet = round.Download });
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"  round {r + 1} {name}, verifying: download {mix.Download.PerSecond:0}/s ({mix.Ratio:0.00}x bare ok under the same bursts, {mix.Download.PerSecond / round.Download.PerSecond:0.00}x its quiet download, p99 {mix.Download.Percentile(99):0.00} ms) while {mix.Verdicts} runs got their verdicts ({mix.Failed} failed)"));
                    }

                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  round {r + 1} {name}: download {round.Download.PerSecond:0}/s ({round.DownloadRatio:0.00}x bare ok, {round.DownloadToTable:0.00}x bare same bytes, p99 {round.Download.Percentile(99):0.00} ms), board page {round.Page.PerSecond:0}/s ({round.PageRatio:0.00}x), uploads {round.Upload.PerSecond:0}/s (p99 {round.Upload.Percentile(99):0.00} ms)"));
                }
            }

            Console.WriteLine();
            Console.WriteLine($"Medians over {options.Rounds} rounds, {options.Connections} connections, {options.Seconds} s a phase:");
            Console.WriteLine($"{"build",-10} {"bare ok/s",10} {"download/s",11} {"dl/bare",8} {"dl/same",8} {"dl p99 ms",10} {"page/s",9} {"page/bare",10} {"uploads/s",10} {"up p99 ms",10} {"failed",7}");
            foreach (var (name, list) in rounds)
            {
                // Each column is a median of its own, so dl/bare need not equal the quotient of
                // the two rates beside it. Bare rates of 100, 200 and 400 with downloads of 50,
                // 180 and 200 have medians 200 and 180, yet the median ratio is 0.5, not 0.9.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-10} {Median(list, x => x.BareForDownload.PerSecond),10:0} {Median(list, x => x.Download.PerSecond),11:0} {Median(list, x => x.DownloadRatio),8:0.00} {Median(list, x => x.DownloadToTable),8:0.00} {Median(list, x => x.Download.Percentile(99)),10:0.00} {Median(list, x => x.Page.PerSecond),9:0} {Median(list, x => x.PageRatio),10:0.00} {Median(list, x => x.Upload.PerSecond),10:0} {Median(list, x => x.Upload.Percentile(99)),10:0.00} {list.Sum(x => x.Failures),7}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{"",-10} rounds with download >= 0.8x: {list.Count(x => x.DownloadRatio >= 0.8)} of {list.Count}; page >= 0.5x: {list.Count(x => x.PageRatio >= 0.5)}; download p99 <= 10 ms: {list.Count(x => x.Download.Percentile(99) <= 10)}; uploads >= 20k/s with p99 <= 10 ms: {list.Count(x => x.Upload.PerSecond >= 20_000 && x.Upload.Percentile(99) <= 10)}"));
            }

            if (recordings is not null)
            {
                Console.WriteLine();
                Console.WriteLine($"Downloads and the bare endpoint while bursts of {options.Burst} recorded runs are verified (medians over {options.Rounds} rounds; dl/quiet: beside the round's download without them):");
                Console.WriteLine($"{"build",-10} {"bare ok/s",10} {"download/s",11} {"dl/bare",8} {"dl/quiet",9} {"dl p99 ms",10} {"verdicts/s",11} {"failed",7}");
                foreach (var (name, list) in mixed)
                {
                    // Verdicts are divided by the time of both sides together, since the bursts
                    // run through the bare turns as well.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name,-10} {Median(list, x => x.Bare.PerSecond),10:0} {Median(list, x => x.Download.PerSecond),11:0} {Median(list, x => x.Ratio),8:0.00} {Median(list, x => x.ToQuiet),9:0.00} {Median(list, x => x.Download.Percentile(99)),10:0.00} {Median(list, x => x.Verdicts / x.Busy.TotalSeconds),11:0.0} {list.Sum(x => x.Failed + x.Download.Failures + x.Download.Unexpected),7}"));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{"",-10} rounds with download >= 0.5x bare ok while verifying: {list.Count(x => x.Ratio >= 0.5)} of {list.Count}; >= 0.5x its quiet download: {list.Count(x => x.ToQuiet >= 0.5)}"));
                }
            }

            // Reaching the end gives 0 whatever the figures are: this mode reports and sets no
            // pass mark.
            return 0;
        }
        finally
        {
            // The processes must end before the folder is deleted, because their databases lie
            // inside it.
            foreach (var (_, service) in services)
            {
                service.Dispose();
            }

            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }

    // Slices of each target in turn (see --slice), after a warm-up of them all the same way.
    private static async Task<PhaseResult[]> MeasureSideBySide(LoadClient client, LoadOptions options, params (string Name, Uri Url)[] targets)
    {
        // Each target ignores both arguments and always yields its one URL. Callers index the
        // results in the order they passed the targets.
        var phases = targets.Select(t => (t.Name, (Func<int, long, Uri>)((_, _) => t.Url))).ToArray();
        await client.RunInterleavedAsync(phases, options.WarmUp, options.Slice);
        return await client.RunInterleavedAsync(phases, options.Duration, options.Slice);
    }

    /// <summary>
    /// Like the side-by-side version, runs a warm-up whose result is dropped, but for a single
    /// target. The "w" and "m" prefixes keep warm-up names out of the measured uploads.
    /// </summary>
    private static async Task<PhaseResult> Measure(LoadClient client, LoadOptions options, Func<string, Func<int, long, Uri>> target, long? maxRequests = null)
    {
        await client.RunAsync("warm-up", target("w"), options.WarmUp, Math.Min(20_000, maxRequests ?? long.MaxValue));
        return await client.RunAsync("measured", target("m"), options.Duration, Math.Min(options.MaxRequests, maxRequests ?? long.MaxValue));
    }

    // The bursts start before the warm-up and run through both sides' turns, so the bare endpoint and the download
    // share the machine with the replays alike; the quiet download of the same round is the other yardstick.
    private static async Task<MixedRound> MeasureWhileVerifying(LoadClient client, LoadOptions options, Uri ok, Uri pipe, VerificationBurst burst)
    {
        using var stop = new CancellationTokenSource();
        var bursts = burst.RunAsync(stop.Token);
        await client.RunAsync("warm-up", (_, _) => pipe, options.WarmUp, 20_000);
        // Verdicts reached during the warm-up are subtracted: 40 before and 190 after count as
        // 150.
        var before = burst.Verdicts;
        var sides = await client.RunInterleavedAsync([("bare ok", (_, _) => ok), ("download", (_, _) => pipe)], options.Duration, options.Slice);
        var (bare, download) = (sides[0], sides[1]);
        // Read before the stop, because RunAsync checks the token only between bursts and the one
        // in flight still adds verdicts while it is awaited.
        var verdicts = burst.Verdicts - before;
        stop.Cancel();
        await bursts;
        // Failed covers the burst's whole life, warm-up and last burst included, whereas the
        // verdicts cover only the measured turns.
        return new MixedRound(bare, download, verdicts, burst.Failed, bare.Elapsed + download.Elapsed);
    }

    /// <summary>
    /// Takes the middle value, or the mean of the middle two for an even count: 0.4, 0.9, 0.6, 0.8
    /// gives 0.7. An empty list would index below zero, so at least one round is needed.
    /// </summary>
    private static double Median<T>(List<T> rounds, Func<T, double> value)
    {
        var sorted = rounds.Select(value).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private sealed record MixedRound(PhaseResult Bare, PhaseResult Download, long Verdicts, long Failed, TimeSpan Busy)
    {
        public PhaseResult? Quiet { get; init; }

        public double Ratio => Download.PerSecond / Bare.PerSecond;

        /// <summary>
        /// Gives NaN until Quiet has been attached through a with expression.
        /// </summary>
        public double ToQuiet => Quiet is null ? double.NaN : Download.PerSecond / Quiet.PerSecond;
    }

    private sealed record Round(PhaseResult BareForDownload, PhaseResult Download, PhaseResult BareTable, PhaseResult BareForPage, PhaseResult Page, PhaseResult Upload)
    {
        public double DownloadRatio => Download.PerSecond / BareForDownload.PerSecond;

        public double DownloadToTable => Download.PerSecond / BareTable.PerSecond;

        public double PageRatio => Page.PerSecond / BareForPage.PerSecond;

        /// <summary>
        /// Adds failed requests and unexpected statuses of the three service phases; the bare
        /// phases aren't included.
        /// </summary>
        public long Failures => new[] { Download, Page, Upload }.Sum(p => p.Failures + p.Unexpected);
    }
}
