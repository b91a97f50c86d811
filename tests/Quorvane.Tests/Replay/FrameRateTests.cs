using Quorvane.Tests.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Replay;

/// <summary>A run is a function of its content, gun, seed and per-step input: replayed at any frame rate, with or without
/// stalls, it passes through the same gun poses at every step and ends with the same score, pickups and death step.</summary>
[Collection(AutoplayGameCollection.Name)]
public sealed class FrameRateTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose()
    {
        // Every run here ends in a death; the tests after these start with a gun that has not died yet, as a new process does.
        GameState.ResetSession();
        _temp.Dispose();
    }

    public static TheoryData<string> FrameRates => ["30", "60", "144", "240", "stalls"];

    private static Func<long, double> Frames(string rate)
    {
        if (rate != "stalls") return _ => 1.0 / int.Parse(rate, System.Globalization.CultureInfo.InvariantCulture);
        // 60 frames a second with a stall now and then, from a short one to one longer than the loop catches up (steps dropped).
        var stalls = new Random(5);
        return _ => stalls.Next(12) == 0 ? 0.03 + stalls.NextDouble() * 0.3 : 1.0 / 60;
    }

    // Steps from the camera's return to the gun's release, or null when the run was never paused.
    private static long? ReleaseWait(Quorvane.Game.Replay.RunRecording recording)
    {
        var reader = new Quorvane.Engine.Replay.StepEventReader(recording.Events);
        long? cameraOn = null, release = null;
        while (reader.Next(out var step, out var code))
        {
            if (code == (int)Quorvane.Game.Replay.RunEvent.CameraOn) cameraOn = step;
            if (code == (int)Quorvane.Game.Replay.RunEvent.Release) release = step;
        }
        return release - cameraOn;
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_recorded_run_replays_step_for_step_at_any_frame_rate(string rate)
    {
        foreach (var (seed, player) in new[] { (11, Player.Idle), (7, Player.Bot), (2, Player.Careful), (3, Player.BotWithPause), (3, Player.BotWithPauseCutShort) })
        {
            var played = RecordedRuns.Record(_temp, seed, player);
            var replay = RecordedRuns.Replay(_temp, played.Recording, Frames(rate));

            var context = $"seed {seed}, {player}, {rate}: recorded {played.Recording.Result}";
            // Short runs and a long one: a few seconds, about half a minute, over a minute.
            var seconds = played.Recording.Result.DeathStep * 0.02;
            Assert.True(player switch { Player.Idle => seconds < 10, Player.Careful => seconds > 60, _ => seconds > 15 }, context);
            // The second's release wait is 50 steps from the menu's Resume, unless the tap cut it short.
            var wait = ReleaseWait(played.Recording);
            if (player == Player.BotWithPause) Assert.Equal(50, wait);
            else if (player == Player.BotWithPauseCutShort) Assert.InRange(wait ?? -1, 1, 49);
            else Assert.Null(wait);
            Assert.True(replay.Result is not null, $"{context}; {replay.Problem}");
            Assert.Equal(played.Recording.Result, replay.Result.Value);
            Assert.Equal(played.Steps.Count, replay.Steps.Count);
            var first = Enumerable.Range(0, played.Steps.Count).FirstOrDefault(i => played.Steps[i] != replay.Steps[i], -1);
            Assert.True(first < 0, $"{context}: the poses part at step {first + 1}");
        }
    }
}
