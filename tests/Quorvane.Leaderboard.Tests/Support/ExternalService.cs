using System.Diagnostics.CodeAnalysis;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>What a test does when a server it needs (Redis, Chromium) is missing.</summary>
internal static class ExternalService
{
    /// <summary>True when the tests run in CI, where every external service must be present.</summary>
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips the test locally, fails it in CI.</summary>
    [DoesNotReturn]
    public static void Unavailable(string message)
    {
        if (InCi)
        {
            Assert.Fail(message + " (CI=true, so this is a failure, not a skip)");
        }

        Assert.Skip(message);
    }
}
