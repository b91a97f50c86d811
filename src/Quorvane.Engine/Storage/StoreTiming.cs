namespace Quorvane.Engine.Storage;

/// <summary>How often the store's writer commits and retries.</summary>
/// <param name="BatchWindow">The longest a change waits in memory before its commit starts: what a killed process may lose (plus one commit, a few milliseconds).</param>
/// <param name="RetryInterval">How long the writer waits before it tries again after a failed commit.</param>
/// <param name="CommitsPerCheckpoint">Commits between two checkpoints that truncate the write-ahead log.</param>
internal sealed record StoreTiming(TimeSpan BatchWindow, TimeSpan RetryInterval, int CommitsPerCheckpoint)
{
    public static StoreTiming Default { get; } = new(TimeSpan.FromMilliseconds(50), TimeSpan.FromSeconds(1), 20);
}
