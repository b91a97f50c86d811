using System.Reflection;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Replay;
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Game.Replay;

/// <summary>
/// The recording of the run in play, and the recording a replay plays back. A run's step 0 is the step before its gun
/// comes on; from there the tape latches the trigger once per physics step (recording its presses and releases, or reading
/// them back), takes the pause, the camera's return and the gun's release as events, and keeps a checksum of the gun's
/// pose at every step until the death settles the result.
/// </summary>
/// <remarks>
/// Class-wide, as the run's other values are: <see cref="Begin"/> resets the run's part at every run start, and
/// <see cref="PlayBack"/> / <see cref="StopPlayBack"/> set the replay. The log's buffer is made once and reused, so
/// recording a climbing frame allocates nothing.
/// </remarks>
public static class RunTape
{
    [KeptAcrossScenes("one event buffer made once and cleared by every run start, so recording allocates nothing")]
    private static readonly StepEventLog Log = new(8192);
    [ResetOnSceneLoad] private static StepEventReader _reader;
    [ResetOnSceneLoad] private static long _nextStep = -1;
    [ResetOnSceneLoad] private static int _nextCode;

    [ResetOnSceneLoad] private static bool _running;
    // The run belongs to the scene it started in; a reload (the pause menu's way back to the menu) abandons it unrecorded.
    [ResetOnSceneLoad] private static GameScene? _scene;
    [ResetOnSceneLoad] private static long _origin;
    [ResetOnSceneLoad] private static int _gun;
    [ResetOnSceneLoad] private static int _challenge = RunRecording.NoChallenge;
    [ResetOnSceneLoad] private static bool _held;
    [ResetOnSceneLoad] private static ulong _poses;
    [ResetOnSceneLoad] private static int _refills;
    [ResetOnSceneLoad] private static int _boosters;

    /// <summary>The game version written into recordings; a recording of another version is refused.</summary>
    public static string GameVersion { get; } = ReadVersion();

    /// <summary>Gives the fingerprint of the content being played (set by the host; computed when a run first ends).</summary>
    [field: KeptAcrossScenes("the host sets it once for the content it plays")]
    public static Func<ulong> ContentFingerprint { get; set; } = static () => 0;

    /// <summary>The recording being played back, or null while the player plays.</summary>
    [field: KeptAcrossScenes("a replay is set before the scene load that plays it; StopPlayBack ends it")]
    public static RunRecording? Playing { get; private set; }

    /// <summary>The seed the current scene's layers were laid with.</summary>
    [field: ResetOnSceneLoad]
    public static int SceneSeed { get; private set; }

    /// <summary>The seed the scene being loaded lays its layers with instead of a new draw (a retried climb's), or null to draw one.</summary>
    /// <remarks>Set between scenes (the betweenScenes of <c>IApp.LoadScene</c>): it belongs to the scene built next and goes with it.</remarks>
    [field: ResetOnSceneLoad]
    public static int? NextSceneSeed { get; set; }

    /// <summary>True from the run's start until its death, while its scene plays.</summary>
    public static bool Running => _running && _scene is { IsLoaded: true };

    /// <summary>The last run recorded by the player, or null before the first death.</summary>
    [field: KeptAcrossScenes("the last run's recording is read after its scene has been left (saved at the death, written by --save-replay)")]
    public static RunRecording? Last { get; private set; }

    /// <summary>How the replay ended, or null while it still plays (or none is playing).</summary>
    [field: KeptAcrossScenes("a replay's result is read once its scene has ended")]
    public static RunResult? Replayed { get; private set; }

    /// <summary>Called after every step of a run with the step and the checksum so far (tests compare runs step by step).</summary>
    [field: KeptAcrossScenes("a test's observer, set for the runs it compares")]
    public static Action<long, ulong>? StepObserved { get; set; }

    internal static void ResetStatics(StaticsReset reset)
    {
        _reader = default;
        _nextStep = -1;
        _nextCode = 0;
        _running = false;
        _scene = null;
        _origin = 0;
        _gun = 0;
        _challenge = RunRecording.NoChallenge;
        _held = false;
        _poses = 0;
        _refills = 0;
        _boosters = 0;
        SceneSeed = 0;
        NextSceneSeed = null;
        if (reset < StaticsReset.Session) return;
        ContentFingerprint = static () => 0;
        Playing = null;
        Last = null;
        Replayed = null;
        StepObserved = null;
        Apply = null;
    }

    /// <summary>Plays the recording back from the next scene load on: its seed lays the layers and its events drive the gun.</summary>
    public static void PlayBack(RunRecording recording)
    {
        Playing = recording;
        Replayed = null;
    }

    /// <summary>Back to the player's own input.</summary>
    public static void StopPlayBack()
    {
        Playing = null;
        Replayed = null;
        _running = false;
        _scene = null;
    }

    /// <summary>The seed of a scene being loaded: the replay's, else the one chosen for it (a retried climb's), else
    /// <paramref name="chosen"/> (a daily climb's or a service token's), else a new draw from the run's random source (so a
    /// seeded session repeats).</summary>
    public static int SeedForScene(GameRandom random, int? chosen = null)
    {
        SceneSeed = Playing?.Seed ?? NextSceneSeed ?? chosen ?? Scatter(random.Range(0, int.MaxValue));
        return SceneSeed;
    }

    // The first draws of generators seeded with neighbouring numbers are close to one another; seeding the next generator
    // with such a draw as it is would carry that likeness into the layers. A finalizer's bit mixing scatters it.
    private static int Scatter(int draw)
    {
        var z = (ulong)draw + 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return (int)((z ^ (z >> 31)) & int.MaxValue);
    }

    /// <summary>A run starts with its gun (and the challenge it is played for, if any): the steps from here on are the run's.</summary>
    public static void Begin(GameScene scene, int gun, int challenge = RunRecording.NoChallenge)
    {
        _running = true;
        _scene = scene;
        _origin = scene.Routines.Step;
        _gun = gun;
        _challenge = challenge;
        _held = false;
        _poses = PoseChecksum.Empty;
        _refills = 0;
        _boosters = 0;
        Log.Clear();
        TrailRecorder.Begin();
        _reader = Playing is { } r ? new StepEventReader(r.Events) : default;
        ReadNext();
        TakeEvents(1);
    }

    /// <summary>The run's step now (inside a step, that step; between steps, the last one).</summary>
    public static long StepOf(GameScene scene) => scene.Routines.Step - _origin;

    /// <summary>The trigger for this step: the player's (fire key or finger), recorded when it changes, or the recording's.</summary>
    public static bool Latch(GameScene scene, bool held)
    {
        if (!InRun(scene)) return held;
        if (Playing is not null) return _held;
        if (held != _held)
        {
            _held = held;
            Log.Add(StepOf(scene), (int)(held ? RunEvent.FireDown : RunEvent.FireUp));
        }
        return held;
    }

    /// <summary>Records a pause, the camera's return or the release; it takes effect from the next step, or this one when made at a step's start.</summary>
    public static void Mark(GameScene scene, RunEvent e)
    {
        if (!InRun(scene) || Playing is not null) return;
        Log.Add(StepOf(scene) + (scene.Routines.InStep ? 0 : 1), (int)e);
    }

    /// <summary>A refill taken in the run.</summary>
    public static void CountRefill()
    {
        if (_running) _refills++;
    }

    /// <summary>A booster taken in the run.</summary>
    public static void CountBooster()
    {
        if (_running) _boosters++;
    }

    /// <summary>Carries out a replayed pause, camera return or release (run control sets it).</summary>
    [field: KeptAcrossScenes("the run control's handler of recorded events, set once")]
    public static Action<RunEvent>? Apply { get; set; }

    /// <summary>After a step: the gun's pose into the checksum; in a replay, the events of the coming step take effect.</summary>
    public static void AfterStep(GameScene scene)
    {
        if (!InRun(scene)) return;
        var step = StepOf(scene);
        if (Gun.gunRight.Exists() && Gun.gunLeft.Exists())
        {
            _poses = PoseChecksum.Mix(PoseChecksum.Mix(_poses, Gun.gunRight.Position), Gun.gunRight.Rotation);
            _poses = PoseChecksum.Mix(PoseChecksum.Mix(_poses, Gun.gunLeft.Position), Gun.gunLeft.Rotation);
            if (Playing is null) TrailRecorder.Add(Gun.gunRight);
        }
        StepObserved?.Invoke(step, _poses);
        TakeEvents(step + 1);
    }

    // An event recorded for step s was made after step s - 1 ended (or at the start of s, before anything of it ran):
    // applying it after step s - 1 is the same moment.
    private static void TakeEvents(long step)
    {
        if (Playing is null) return;
        while (_nextStep == step)
        {
            var e = (RunEvent)_nextCode;
            if (e == RunEvent.FireDown) _held = true;
            else if (e == RunEvent.FireUp) _held = false;
            else Apply?.Invoke(e);
            ReadNext();
        }
    }

    /// <summary>The run's first death: the result is settled; a played run becomes <see cref="Last"/>, a replay's result <see cref="Replayed"/>.</summary>
    public static RunRecording? Finish(GameScene scene, int score, int coins)
    {
        if (!InRun(scene)) return null;
        _running = false;
        _scene = null;
        var result = new RunResult(score, coins, _refills, _boosters, StepOf(scene), _poses);
        if (Playing is not null)
        {
            Replayed = result;
            return null;
        }
        Last = new RunRecording(GameVersion, ContentFingerprint(), SceneSeed, _gun, Log.Count, Log.Bytes.ToArray(), result) { Challenge = _challenge };
        return Last;
    }

    private static bool InRun(GameScene scene) => _running && ReferenceEquals(scene, _scene);

    private static void ReadNext()
    {
        if (Playing is not null && _reader.Next(out var step, out var code))
        {
            _nextStep = step;
            _nextCode = code;
        }
        else
        {
            _nextStep = -1;
        }
    }

    private static string ReadVersion()
    {
        var assembly = typeof(RunTape).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        // The build's source revision suffix would make every commit another version; the release number is what counts.
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
