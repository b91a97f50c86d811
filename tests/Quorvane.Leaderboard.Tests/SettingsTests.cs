/*
 * Checks settings validation one fault at a time: a usable set is built, one entry from Broken
 * spoils it, and the single resulting error must contain the expected text. EnsureValid must throw
 * with that same text.
 */
namespace Quorvane.Leaderboard.Tests;

/// <summary>Unusable settings are reported by their configuration key.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Each action may break one rule only, because the test accepts exactly one error. The Redis
    /// entry sets two properties since it tests an empty connection together with the Redis store.
    /// </summary>
    public static TheoryData<string, Action<LeaderboardSettings>> Broken => new()
    {
        { "Leaderboard:ReadCode is required", s => s.ReadCode = "" },
        { "Leaderboard:WriteCode is required", s => s.WriteCode = "" },
        { "Leaderboard:WriteCode must be", s => s.WriteCode = "has/slash" },
        { "Leaderboard:ReadCode must be", s => s.ReadCode = new string('a', 129) },
        { "must differ", s => s.WriteCode = s.ReadCode },
        { "Leaderboard:BasePath", s => s.BasePath = "games/" },
        { "Leaderboard:BasePath", s => s.BasePath = "/games/" },
        { "Leaderboard:Board", s => s.Board = "a b" },
        { "Leaderboard:MaxRows", s => s.MaxRows = 0 },
        { "Leaderboard:Port", s => s.Port = 70000 },
        { "Leaderboard:UploadsPerWindow", s => s.UploadsPerWindow = 0 },
        { "Leaderboard:WindowSeconds", s => s.WindowSeconds = 0 },
        { "Leaderboard:VerifyClaimIdleSeconds", s => s.VerifyClaimIdleSeconds = 0 },
        { "Leaderboard:VerifyMaxDeliveries", s => s.VerifyMaxDeliveries = 0 },
        { "Leaderboard:SqlitePath", s => s.SqlitePath = " " },
        { "Leaderboard:RedisConnection", s => (s.Store, s.RedisConnection) = (StoreKind.Redis, "") },
        { "Leaderboard:RedisKeyPrefix", s => s.RedisKeyPrefix = "a{b}" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void EachProblemNamesItsKey(string expected, Action<LeaderboardSettings> breakIt)
    {
        var settings = Usable();
        breakIt(settings);

        var error = Assert.Single(settings.Validate());

        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains(expected, Assert.Throws<InvalidOperationException>(settings.EnsureValid).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UsableSettingsHaveNoProblems()
    {
        var settings = Usable();
        // The accepted form starts with a slash and does not end with one; "games/" and "/games/"
        // in the table each fail.
        settings.BasePath = "/games/quorvane";

        Assert.Empty(settings.Validate());
    }

    /// <summary>
    /// Only the two codes need values, and they must differ; the remaining defaults pass validation
    /// as they are.
    /// </summary>
    private static LeaderboardSettings Usable() => new() { ReadCode = "read-code", WriteCode = "write-code" };
}
