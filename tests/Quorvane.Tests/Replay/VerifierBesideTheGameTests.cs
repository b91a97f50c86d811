using Quorvane.Game.Replay;
using Quorvane.Tests.Hosting;
using Quorvane.Tests.Support;
using Quorvane.Verification;

namespace Quorvane.Tests.Replay;

/// <summary>
/// The service's verifier inside the game's own process (as when the game embeds the service): its copy of the game
/// replays a run while this process's game plays, and neither disturbs the other's class-wide values.
/// </summary>
[Collection(AutoplayGameCollection.Name)]
public sealed class VerifierBesideTheGameTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose()
    {
        // As the other replay tests: the tests after these start with a gun that has not died yet.
        Quorvane.Harness.GameState.ResetSession();
        _temp.Dispose();
    }

    public static TheoryData<Player> Players => [Player.Bot, Player.BotWithPauseCutShort];

    [Theory]
    [MemberData(nameof(Players))]
    public async Task AVerifierReplaysARunToItsResultWhileTheGameReplaysItToo(Player player)
    {
        var recording = RecordedRuns.Record(_temp, seed: 11, player).Recording;
        var bytes = RunRecordingFormat.Write(recording);
        var verifier = new ReplayVerifier(new VerificationLimits(RecordedRuns.GameContent, 1_000_000, TimeSpan.FromSeconds(60)));

        using var stop = new CancellationTokenSource();
        var beside = Task.Run(() =>
        {
            var verdicts = new List<ReplayVerdict>();
            while (!stop.IsCancellationRequested || verdicts.Count == 0) verdicts.Add(verifier.Verify(bytes));
            return verdicts;
        }, TestContext.Current.CancellationToken);
        var (replayed, _, problem) = RecordedRuns.Replay(_temp, recording, _ => 1.0 / 60);
        stop.Cancel();
        var verdicts = await beside;

        Assert.True(replayed == recording.Result, $"{problem} {replayed} {recording.Result}");
        var r = recording.Result;
        Assert.All(verdicts, v => Assert.Equal(
            (null, r.Score, r.Coins, r.Refills, r.Boosters, r.DeathStep, r.PoseChecksum),
            (v.Refusal, v.Score, v.Coins, v.Refills, v.Boosters, v.DeathStep, v.PoseChecksum)));
    }
}
