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
    private readonly Counter<long> _verifications;
    private readonly Histogram<double> _replay;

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
        _verifications = meter.CreateCounter<long>("quorvane.leaderboard.verifications", "{run}", "Replayed uploads by verdict: verified, unverified or refused.");
        _replay = meter.CreateHistogram<double>(
            "quorvane.leaderboard.replay.duration",
            "s",
            "Time one replay of an uploaded run took.",
            tags: null,
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 30] });
    }

    /// <summary>Counts a replay's verdict (a <see cref="VerificationOutcome"/> name) and times it since <paramref name="startedTimestamp"/>.</summary>
    public void Verification(string outcome, long startedTimestamp)
    {
        _verifications.Add(1, new KeyValuePair<string, object?>("outcome", outcome));
        _replay.Record(Stopwatch.GetElapsedTime(startedTimestamp).TotalSeconds);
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

    /// <summary>A run refused at its upload for its token, its content or its length.</summary>
    public const string Refused = "refused";

    /// <summary>A run turned away because the verification queue was full.</summary>
    public const string Busy = "busy";
}

/// <summary>The verdicts a replay is counted under.</summary>
internal static class VerificationOutcome
{
    public const string Verified = "verified";
    public const string Unverified = "unverified";
    public const string Refused = "refused";
}
