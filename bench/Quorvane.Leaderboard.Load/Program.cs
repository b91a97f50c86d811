/*
 * Measures how fast the leaderboard service answers under load and turns the figures into an exit
 * code: 0 when all goals are met, 1 when one is missed, 2 for arguments that don't parse. Two
 * forms leave early, one serving the bare endpoint for another process and one comparing
 * standalone builds. Otherwise an embedded service is started on a temporary SQLite file and
 * seeded, and a bare endpoint serves the same table as a yardstick. One shared client then runs
 * the phases in sequence, and the goals are judged from their results and a final check of the
 * board.
 */
using System.Globalization;
using System.Runtime;
using Quorvane.Leaderboard.Embedded;
using Quorvane.Leaderboard.Load;

// Tested before the options are parsed, so this form never reaches TryParse. The pattern needs
// exactly two arguments, the marker and the table file.
if (args is [BareProcess.Argument, var tableFile])
{
    return await BareProcess.ServeAsync(tableFile);
}

if (!LoadOptions.TryParse(args, out var options, out var problem))
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

// With builds named in the options, the comparison's return value becomes the exit code and none
// of the goals below are judged.
if (options.Services.Count > 0)
{
    return await ServiceComparison.RunAsync(options);
}

const string ReadCode = "load-read-5d1c";
const string WriteCode = "load-write-9a7e";
const int Rows = 100;

// Every upload of the run shares the one loopback address, and the service allows at most a million a minute:
// two upload phases, their warm-ups and the refused phase stay below that.
const long MaxUploads = 400_000;
var folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-load", Guid.NewGuid().ToString("N"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Leaderboard load test: {options.Connections} connections, {options.Seconds} s a phase (after {options.WarmUp.TotalSeconds} s warm-up), at most {options.MaxRequests} requests a phase ({Math.Min(options.MaxRequests, MaxUploads)} for uploads); {Environment.ProcessorCount} CPUs, server GC {GCSettings.IsServerGC}."));

try
{
    // The service, the bare endpoint and the client are disposed in reverse order when the try
    // block is left, so the service has let go of its database before the finally block deletes
    // the folder.
    await using var service = await EmbeddedLeaderboard.StartAsync(
        new EmbeddedLeaderboardOptions
        {
            SqlitePath = Path.Combine(folder, "load.db"),
            ReadCode = ReadCode,
            WriteCode = WriteCode,
            MaxRows = Rows,
            UploadsPerMinute = 1_000_000,
        },
        CancellationToken.None);
    var table = await Board.SeedAsync(service.LeaderboardUrl, ReadCode, WriteCode, Rows);
    await using var bare = await BareEndpoint.StartAsync(table);
    using var client = new LoadClient(options.Connections);

    var pipe = new Uri(service.LeaderboardUrl + ReadCode + "/pipe/");
    var ok = new Uri(bare.BaseUrl + "ok");
    var constant = new Uri(bare.BaseUrl + "table");
    var forbidden = new HashSet<int> { 403 };
    var phases = new List<PhaseResult>();

    // Calls target twice, with "w" for the warm-up and "m" for the measured run, so that uploads
    // can build different names for each, such as w3n17 and m3n17. The smaller cap wins: with
    // MaxUploads the warm-up stops at 20,000 requests and the measurement at 400,000 or
    // MaxRequests. The measured result also joins phases, which puts it in the report and under
    // the failure goal.
    async Task<PhaseResult> Measure(string name, Func<string, Func<int, long, Uri>> target, long? maxRequests = null, TimeSpan? duration = null, IReadOnlySet<int>? deliberate = null)
    {
        // The warm-up lets connections, JIT and caches settle; its figures are dropped.
        await client.RunAsync(name, target("w"), options.WarmUp, Math.Min(20_000, maxRequests ?? long.MaxValue), deliberate);
        var result = await client.RunAsync(name, target("m"), duration ?? options.Duration, Math.Min(options.MaxRequests, maxRequests ?? long.MaxValue), deliberate);
        phases.Add(result);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}: {result.PerSecond:0} req/s"));
        return result;
    }

    // The first seconds of a process are slow (thread pool growth, JIT tiers, GC heap sizing): spend them on all three read targets.
    var reads = new[] { ok, pipe, constant };
    // Calls the client directly, not through Measure, so nothing of it enters phases. The sum
    // spreads the targets: w = 1 and n = 1 give index 2, the table.
    await client.RunAsync("process warm-up", (w, n) => reads[(w + n) % reads.Length], options.WarmUp * 2, long.MaxValue);

    // Downloads and the yardsticks run one after the other, so that each ratio is taken under the same conditions.
    var bareOk = await Measure("bare Kestrel \"ok\"", _ => (_, _) => ok);
    var download = await Measure($"download /pipe/ ({Rows} rows)", _ => (_, _) => pipe);
    var bareTable = await Measure($"bare Kestrel, same {table.Length} bytes", _ => (_, _) => constant);
    var distinct = await Measure("upload, distinct names", phase => (w, n) => Board.Upload(service.LeaderboardUrl, WriteCode, $"{phase}{w}n{n}", Random.Shared.Next(0, 1_000_000)), MaxUploads);
    // Names are drawn from the 100 seeded ones, so the phase prefix is ignored and uploads keep
    // hitting existing names.
    var repeated = await Measure("upload, repeated names", _ => (_, _) => Board.Upload(service.LeaderboardUrl, WriteCode, Board.SeedName(Random.Shared.Next(Rows)), Random.Shared.Next(0, 3_000)), MaxUploads);
    // Runs for 2 s at most, less if a phase is shorter, and passes 403 as deliberate so that these
    // answers aren't counted as unexpected.
    var refused = await Measure("upload, wrong code (403 on purpose)", phase => (w, n) => Board.Upload(service.LeaderboardUrl, "not-the-code", $"{phase}{w}n{n}", 1), 20_000, TimeSpan.FromSeconds(Math.Min(options.Seconds, 2)), forbidden);

    var consistency = await Board.CheckAsync(service.LeaderboardUrl, ReadCode, Rows);
    Report.Print(phases);
    Console.WriteLine();
    Console.WriteLine(consistency ?? $"Board after the load: {Rows} rows, best first, each name once.");

    // The last goal also needs every refused request to have been answered 403, so a wrong code
    // that was accepted with a 2xx misses it even though nothing counts as unexpected.
    var goals = new List<(string Goal, bool Met, string Figure)>
    {
        ("download / bare \"ok\" >= 0.5", download.PerSecond / bareOk.PerSecond >= 0.5, Ratio(download, bareOk)),
        ("download / bare same bytes >= 0.5", download.PerSecond / bareTable.PerSecond >= 0.5, Ratio(download, bareTable)),
        ("uploads, distinct names >= 5,000/s", distinct.PerSecond >= 5_000, Rate(distinct)),
        ("uploads, repeated names >= 5,000/s", repeated.PerSecond >= 5_000, Rate(repeated)),
        ($"p99 < 10 ms at {options.Connections} connections (service phases)",
            new[] { download, distinct, repeated }.All(p => p.Percentile(99) < 10),
            string.Join(" / ", new[] { download, distinct, repeated }.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Percentile(99):0.00} ms")))),
        ("no non-2xx answer but the deliberate ones, no failed request",
            phases.All(p => p.Unexpected == 0 && p.Failures == 0) && refused.Deliberate == refused.Requests && consistency is null,
            string.Create(CultureInfo.InvariantCulture, $"{phases.Sum(p => p.Unexpected)} unexpected, {phases.Sum(p => p.Failures)} failed, {refused.Deliberate} deliberate 403")),
    };
    Console.WriteLine();
    foreach (var (goal, met, figure) in goals)
    {
        Console.WriteLine($"{(met ? "met   " : "MISSED")}  {goal,-62} {figure}");
    }

    return goals.All(g => g.Met) ? 0 : 1;
}
finally
{
    // The folder may not exist if the start failed early; that must not hide the first exception.
    try
    {
        Directory.Delete(folder, recursive: true);
    }
    catch (DirectoryNotFoundException)
    {
    }
}

static string Ratio(PhaseResult a, PhaseResult b) => string.Create(CultureInfo.InvariantCulture, $"{a.PerSecond / b.PerSecond:0.00} ({a.PerSecond:0} / {b.PerSecond:0})");

static string Rate(PhaseResult p) => string.Create(CultureInfo.InvariantCulture, $"{p.PerSecond:0}/s");
