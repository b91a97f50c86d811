using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Fuzz;

/// <summary>The fuzzed uploads on the SQLite store.</summary>
public sealed class SqliteUploadFuzzTests : UploadFuzzContract
{
    private protected override Task<LeaderboardTestHost> StartAsync(Dictionary<string, string?> settings) => LeaderboardTestHost.StartAsync(settings);
}
