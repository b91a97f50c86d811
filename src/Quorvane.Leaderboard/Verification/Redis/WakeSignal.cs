namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>Wakes every waiting reader at once; a reader takes its ticket before looking, so a pulse between its look
/// and its wait is not lost.</summary>
internal sealed class WakeSignal
{
    private TaskCompletionSource _next = NewSource();

    public Task Ticket => Volatile.Read(ref _next).Task;

    public void Pulse() => Interlocked.Exchange(ref _next, NewSource()).TrySetResult();

    private static TaskCompletionSource NewSource() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
