using Quorvane.Game;
using Quorvane.Game.Replay;
using Quorvane.Tests.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Replay;

/// <summary>A run started from the challenge screen is recorded with its challenge, and replays (watched from the death
/// screen, or in another host) to the same result; the challenge is part of what the run is a function of.</summary>
[Collection(AutoplayGameCollection.Name)]
public sealed class ChallengeReplayTests : IDisposable
{
    private const string Screen = "MenuCanvas/ChallengeScreen";
    private readonly ReplayScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // The challenge screen as the player goes through it: open it, pick gun 0's challenge, press the window's Play.
    private static Action<DeathScreenRig> ChallengeRun(int index) => rig =>
    {
        rig.Press("MenuCanvas/Buttons/Challenges");
        rig.Driver.Frames(60);
        rig.Press($"{Screen}/Board/Panel/List/Viewport/Content/Challenge/0/Challenges/Challenge{index + 1}");
        rig.Driver.Frames(60);
        rig.Press($"{Screen}/Popup/Window/Play");
    };

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_challenge_run_is_recorded_with_its_challenge_and_replays_to_its_result(int challenge)
    {
        RunRecording played;
        using (var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 5, ChallengeRun(challenge)))
        {
            played = GameReplays.Last!;
            Assert.Equal(challenge, played.Challenge);
            Assert.True(played.Result.DeathStep > 100, played.Result.ToString());

            rig.StartWatching();
            rig.Press(DeathScreenRig.Bar + "/Skip");
            rig.WatchToTheEnd();
            Assert.Equal(played.Result, GameReplays.Replayed);
            rig.BackToDeathScreen();
        }

        using var other = new TempFolder();
        var elsewhere = RecordedRuns.Replay(other, played, _ => 1.0 / 60);
        Assert.Equal(played.Result, elsewhere.Result);
        // Without its challenge the same input plays another run: the gun starts elsewhere.
        var asClimb = RecordedRuns.Replay(other, played with { Challenge = RunRecording.NoChallenge }, _ => 1.0 / 60);
        Assert.NotEqual(played.Result, asClimb.Result);
    }
}
