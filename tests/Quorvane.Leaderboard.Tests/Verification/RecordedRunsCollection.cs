using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>The verification tests share the runs the game recorded once.</summary>
[CollectionDefinition(Name)]
public sealed class RecordedRunsCollection : ICollectionFixture<RecordedRuns>
{
    public const string Name = "recorded runs";
}
