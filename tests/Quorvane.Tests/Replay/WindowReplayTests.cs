using Quorvane.App.Hosting;
using Quorvane.Game.Replay;
using Quorvane.Tests.EndToEnd;
using Quorvane.Tests.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Replay;

/// <summary>`--replay FILE` in the window: the recorded run plays at the display's own pace and ends by itself with the recording's result.</summary>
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
}
