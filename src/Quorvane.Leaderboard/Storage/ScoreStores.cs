namespace Quorvane.Leaderboard.Storage;

/// <summary>The one store object of the service, seen as the boards' store and as the runs' store.</summary>
internal sealed record ScoreStores(IScoreStore Scores, IRunStore Runs)
{
    public static ScoreStores Of<T>(T store)
        where T : IScoreStore, IRunStore => new(store, store);
}
