using Quorvane.App.Hosting;
using Quorvane.Game.Replay;
using Quorvane.Tests.EndToEnd;
using Quorvane.Tests.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Replay;

/// <summary>`--replay FILE` in the window: the recorded run plays at the display's own pace, with the game's replay
/// controls, and ends by itself with the recording's result.</summary>
[Collection(AutoplayGameCollection.Name)]
public sealed class WindowReplayTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose()
    {
        GameState.ResetSession();
        _temp.Dispose();
    }

    [Fact]
    public void A_recorded_run_plays_in_the_window_to_the_recorded_result_and_the_window_closes()
    {
        var (xvfb, missing) = AppProcess.Display();
        if (missing is not null)
        {
            if (AppProcess.InCi) Assert.Fail(missing);
            Assert.Skip(missing);
        }
        // A run of a few seconds, recorded in this process, played in another at whatever frame rate the window keeps.
        var recording = RecordedRuns.Record(_temp, seed: 11, Player.Idle).Recording;
        var path = _temp.File("idle.qrpl");
        File.WriteAllBytes(path, RunRecordingFormat.Write(recording));

        var run = AppProcess.Run(["--replay", path, "--Volume=0"], AutoplayProcessTests.OwnFolderEnvironment(), TimeSpan.FromSeconds(120), xvfb);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Contains($"replay {recording.Result}", run.StdOut);
    }

    [Fact]
    public void The_controls_skip_a_long_run_to_its_end_in_the_window_and_the_result_is_the_recording_s()
    {
        var (xvfb, missing) = AppProcess.Display();
        if (missing is not null)
        {
            if (AppProcess.InCi) Assert.Fail(missing);
            Assert.Skip(missing);
        }
        var recording = RecordedRuns.Record(_temp, seed: 2, Player.Careful).Recording;
        Assert.True(recording.Result.DeathStep > 3000, recording.Result.ToString());
        var path = _temp.File("careful.qrpl");
        File.WriteAllBytes(path, RunRecordingFormat.Write(recording));

        // The bar's Skip, pressed as a player would (540 × 960 view pixels), a second into the replay; a scripted window
        // gives every frame 1/60 s, so without the skip the run would take minutes of frames.
        string[] args = ["--replay", path, "--Volume=0", "--Window:Width=540", "--Window:Height=960", "--script", "tap-pointer:60@482,815", "--frames", "600"];
        var run = AppProcess.Run(args, AutoplayProcessTests.OwnFolderEnvironment(), TimeSpan.FromSeconds(120), xvfb);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.True(run.StdOut.Contains($"replay {recording.Result}", StringComparison.Ordinal), run.ToString());
    }
}
