using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Game.Replay;
using Quorvane.Tests.Support;
using Quorvane.Harness.Bot;

namespace Quorvane.Tests.Replay;

/// <summary>How the recorded player fires during a run.</summary>
public enum Player
{
    /// <summary>The autoplayer's attentive bot: fires near upright (runs of half a minute or more).</summary>
    Bot,

    /// <summary>Never fires: the gun falls after its first kick (a run of a few seconds).</summary>
    Idle,

    /// <summary>Fires only within 10 degrees of upright: the longest climbs (a minute or two).</summary>
    Careful,

    /// <summary>The bot, with a pause in the middle of the run, resumed through the pause menu's button.</summary>
    BotWithPause,

    /// <summary>As <see cref="BotWithPause"/>, the release wait cut short by a tap of the fire key.</summary>
    BotWithPauseCutShort,
}

/// <summary>A run played in-process and its recording, with the pose checksum after every step.</summary>
internal sealed record PlayedRun(RunRecording Recording, IReadOnlyList<ulong> Steps);

/// <summary>Plays and replays whole runs of the real game in-process, collecting the per-step pose checksums.</summary>
internal static class RecordedRuns
{
    private const int FrameLimit = 60 * 60 * 10;
    private const string ResumeButton = "Game Canvas/Pause Menu/Panel/Resume";

    public static string GameContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Plays one run at 60 frames a second from a fresh first launch and returns its recording.</summary>
    public static PlayedRun Record(TempFolder temp, int seed, Player player, string? content = null)
    {
        RunTape.StopPlayBack();
        var steps = new List<ulong>();
        using var host = TestHosts.Create(temp, new MemoryLog(), content ?? GameContent, "Quorvane", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var driver = new HeadlessDriver(host.Loop, HeadlessRun.FrameDelta);
        var session = new AutoplaySession(driver, host.Game);
        var before = RunTape.Last;
        var runFrames = 0;
        var careful = FirePolicy.Attentive(10f);
        RunTape.StepObserved = (_, sum) => steps.Add(sum);
        try
        {
            for (var frame = 0; frame < FrameLimit && ReferenceEquals(RunTape.Last, before); frame++)
            {
                Assert.True(session.Problem is null, session.Problem);
                session.BeforeFrame();
                if (session.Phase == AutoplayPhase.Running)
                {
                    runFrames++;
                    if (player == Player.Idle) driver.HoldFire(false);
                    if (player == Player.Careful) driver.HoldFire(careful.WantsFire(host.Game.Run));
                    var pauses = player is Player.BotWithPause or Player.BotWithPauseCutShort;
                    if (pauses && runFrames == 600) driver.PressBack();
                    // The menu's Resume, then the release wait runs out by itself or a tap cuts it short.
                    if (pauses && runFrames == 700) Assert.True(driver.Click(ResumeButton), "the pause menu's Resume did not press");
                    if (player == Player.BotWithPauseCutShort && runFrames == 715) driver.TapFire();
                }
                driver.Frame();
                session.AfterFrame(out _);
            }
        }
        finally
        {
            RunTape.StepObserved = null;
        }
        Assert.False(ReferenceEquals(RunTape.Last, before), "the run did not end within the frame limit");
        return new PlayedRun(RunTape.Last!, steps);
    }

    /// <summary>Replays the recording in a fresh host with frames of the given lengths; the result and the per-step checksums.</summary>
    public static (RunResult? Result, List<ulong> Steps, string Problem) Replay(TempFolder temp, RunRecording recording, Func<long, double> frameDelta, string? content = null)
    {
        var steps = new List<ulong>();
        RunTape.PlayBack(recording);
        RunTape.StepObserved = (_, sum) => steps.Add(sum);
        try
        {
            using var host = TestHosts.Create(temp, new MemoryLog(), content ?? GameContent, "Quorvane");
            var result = ReplayPlayer.Play(host, recording, frameDelta, out var problem);
            return (result, steps, problem);
        }
        finally
        {
            RunTape.StepObserved = null;
            RunTape.StopPlayBack();
        }
    }
}
