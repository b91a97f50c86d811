using System.Security.Cryptography;

namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>This process's name in the consumer group.</summary>
internal static class ConsumerName
{
    /// <summary>Host, process id and a random part: a restarted process on a reused pid is still a new consumer, so it
    /// never mistakes the entries of its dead predecessor for its own.</summary>
    public static string ForThisProcess() =>
        $"{Environment.MachineName}:{Environment.ProcessId}:{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}";
}
