using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Quorvane.Leaderboard.Metrics;

/// <summary>The service's own instruments; requests themselves are counted by ASP.NET Core's http.server metrics.</summary>
internal sealed class LeaderboardMetrics
{
    /// <summary>The meter's name, for exporters to subscribe to.</summary>
    public const string MeterName = "Quorvane.Leaderboard";

    private readonly Counter<long> _uploads;
    private readonly Histogram<double> _store;

    public LeaderboardMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        _uploads = meter.CreateCounter<long>("quorvane.leaderboard.uploads", "{upload}", "Uploads by outcome: accepted, or why they were refused.");
        _store = meter.CreateHistogram<double>(
            "quorvane.leaderboard.store.duration",
            "s",
            "Time the store took per operation.",
            tags: null,
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5] });
    }

    /// <summary>Counts an upload; <paramref name="outcome"/> is one of the <see cref="UploadOutcome"/> names.</summary>
    public void Upload(string outcome) => _uploads.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    /// <summary>Records how long a store operation took since <paramref name="startedTimestamp"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public void Store(string operation, long startedTimestamp) =>
        _store.Record(Stopwatch.GetElapsedTime(startedTimestamp).TotalSeconds, new KeyValuePair<string, object?>("operation", operation));
}

/// <summary>The outcomes an upload is counted under.</summary>
internal static class UploadOutcome
{
    public const string Accepted = "accepted";
    public const string BadRequest = "bad_request";
    public const string WrongCode = "wrong_code";
    public const string RateLimited = "rate_limited";
    public const string StoreUnavailable = "store_unavailable";
}
