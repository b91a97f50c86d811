namespace Quorvane.Leaderboard.Storage;

/// <summary>Prepares the store before the server takes requests, so a bad path fails the start with a clear message.</summary>
internal sealed class StoreInitializer(IScoreStore store) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => store.InitializeAsync(cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
