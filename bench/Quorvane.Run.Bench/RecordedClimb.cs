using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Game.Replay;
using Quorvane.Harness.Doubles;
using Quorvane.Harness.Bot;

namespace Quorvane.Run.Bench;

/// <summary>
/// The real game, headless, for the replay benchmarks: a careful player (the autoplayer's bot firing within 10 degrees of
/// upright, which climbs longest) plays a whole run at 60 frames a second from a scene seeded alike each time, so the run
/// played live and the run replayed from its recording are the same run, step for step.
/// </summary>
internal sealed class RecordedClimb : IDisposable
{
    /// <summary>Degrees either side of upright within which the careful player fires.</summary>
    public const float Window = 10f;

    private static readonly FirePolicy Careful = FirePolicy.Attentive(Window);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"quorvane-replay-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
    private int _seed;

    public RecordedClimb()
    {
        Directory.CreateDirectory(_folder);
        string[] args = ["--headless", "--seed", "1", $"--StorePath={Path.Combine(_folder, "preferences.db")}", $"--LogFile={Path.Combine(_folder, "quorvane.log")}"];
        if (!LaunchOptionsParser.TryParse(args, out var options, out var error)) throw new InvalidOperationException(error);
        Host = GameHost.Create(options, new HeadlessPlatform(), NullLog.Instance);
        if (Host.Problem is { } problem) throw new InvalidOperationException(problem);
        Driver = new HeadlessDriver(Host.Loop, HeadlessRun.FrameDelta);
        Session = new AutoplaySession(Driver, Host.Game);
    }

    public GameHost Host { get; }

    public HeadlessDriver Driver { get; }

    public AutoplaySession Session { get; }

    /// <summary>The recording of the longest run found, made by <see cref="RecordLongest"/>.</summary>
    public RunRecording Recording { get; private set; } = null!;

    /// <summary>Plays a run from each of the seeds and keeps the recording of the longest.</summary>
    public void RecordLongest(int seeds)
    {
        for (var seed = 1; seed <= seeds; seed++)
        {
            _seed = seed;
            PrepareLive();
            var recording = PlayLive();
            if (Recording is null || recording.Result.DeathStep > Recording.Result.DeathStep) Recording = recording;
        }
        _seed = 0;
        for (var seed = 1; seed <= seeds && _seed == 0; seed++)
        {
            _seed = seed;
            PrepareLive();
            if (PlayLive().Result != Recording.Result) _seed = 0;
        }
        if (_seed == 0) throw new InvalidOperationException("The longest run did not play alike a second time.");
    }

    /// <summary>A fresh scene from the recorded run's seed, for <see cref="PlayLive"/>.</summary>
    public void PrepareLive()
    {
        RunTape.StopPlayBack();
        ReplayWatch.Abandon();
        Host.Services.StoreOverlay.Close();
        Host.Services.Random.Reseed(_seed);
        Host.Loop.LoadSceneNow(LaunchOptions.DefaultScene);
        Session.Restart();
    }

    /// <summary>The careful player's run, from the menu to the death; its recording.</summary>
    public RunRecording PlayLive()
    {
        var before = RunTape.Last;
        for (var frame = 0; frame < AutoplaySession.MaxRunFrames && ReferenceEquals(before, RunTape.Last); frame++)
        {
            Session.BeforeFrame();
            if (Session.Phase == AutoplayPhase.Running) Driver.HoldFire(Careful.WantsFire(Host.Game.Run));
            Driver.Frame();
            Session.AfterFrame(out _);
            if (Session.Problem is { } problem) throw new InvalidOperationException(problem);
        }
        return RunTape.Last ?? throw new InvalidOperationException("The run did not end.");
    }

    /// <summary>A fresh scene laid from the recording, for <see cref="Replay"/>.</summary>
    public void PrepareReplay()
    {
        RunTape.PlayBack(Recording);
        Host.Loop.LoadSceneNow(LaunchOptions.DefaultScene);
    }

    /// <summary>The recorded run re-simulated headless, five steps a frame.</summary>
    public RunResult Replay() =>
        ReplayPlayer.Play(Host, Recording, static _ => ReplayRun.FrameDelta, out var problem) ?? throw new InvalidOperationException(problem);

    /// <summary>The recording watched in the game, as the death screen's Watch starts it: the watch's scene loaded.</summary>
    public void PrepareWatch()
    {
        RunTape.StopPlayBack();
        ReplayWatch.Abandon();
        ReplayWatch.Begin(Host.Services, Recording, WatchEnd.Menu, shown: null);
        Driver.Frame();
    }

    /// <summary>The watched run skipped to its end with the controls' Skip: the loop catches up hundreds of steps a frame.</summary>
    public RunResult WatchSkipped()
    {
        Driver.Frame();
        (WatchControls.current ?? throw new InvalidOperationException("The scene has no replay controls.")).Skip();
        for (var frame = 0; frame < 10_000 && RunTape.Replayed is null; frame++) Driver.Frame();
        var result = RunTape.Replayed ?? throw new InvalidOperationException("The watched run did not end.");
        return result == Recording.Result ? result : throw new InvalidOperationException($"The watched run ended otherwise: {result}, recorded {Recording.Result}.");
    }

    public void Dispose()
    {
        RunTape.StopPlayBack();
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
