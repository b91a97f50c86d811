using System.Reflection;
using Quorvane.Engine.Content;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Run;

namespace Quorvane.Game;

/// <summary>
/// The game's one front door: a host learns from it what to load, hands it its options, attaches it to the loop,
/// starts runs through it and watches them through <see cref="Run"/>. The engine knows nothing of it, and a host
/// needs nothing else of the game; the class-wide values it sets are the game's own business.
/// </summary>
public sealed class QuorvaneGame
{
    /// <summary>The scene the game starts in, and reloads after every run.</summary>
    public const string FirstScene = "Quorvane";

    private GameLoop? _loop;
    private RunView? _run;

    /// <summary>The assembly of the game's behaviours and content records, for the content's type catalog.</summary>
    public static Assembly Assembly => typeof(QuorvaneGame).Assembly;

    /// <summary>The codes of the game's configuration record ("Data/Data"); empty when the content has no record.</summary>
    public static LeaderboardCodes ReadLeaderboardCodes(IResources resources)
    {
        var record = resources.Load<Dravel_Data>(Data.PropertiesPath) ?? new Dravel_Data();
        return new LeaderboardCodes(record.lead.publicCode, record.lead.privateCode);
    }

    /// <summary>The run in play, as bots and tools may see it; available once <see cref="Attach"/> has been called.</summary>
    public RunView Run => _run ?? throw new InvalidOperationException("The game is not attached to a loop yet.");

    /// <summary>Takes the host's options: where the leaderboard requests and the probe go, and the banner's test mode.</summary>
    /// <remarks>Kept across scenes; call it before the first scene starts, as its leaderboard and banner read them then.</remarks>
    public void Configure(GameOptions options)
    {
        Coroutines.webURL = options.LeaderboardUrl;
        Coroutines.probeURL = options.ProbeUrl;
        AdBanner.testIdentifier = options.BannerTestIdentifier;
        AdBanner.forceTestMode = options.BannerTestMode;
        RunTokens.serviceSeeds = options.ServiceSeeds;
        Replay.ReplayFiles.folder = options.ReplayFolder;
    }

    /// <summary>Plays on <paramref name="loop"/>: the game's class-wide values go back between every two of its scenes.</summary>
    public void Attach(GameLoop loop)
    {
        if (_loop is not null) throw new InvalidOperationException("The game is attached to a loop already.");
        _loop = loop;
        _run = new RunView(loop);
        ClassWideValues.ResetAtEverySceneLoad(loop);
    }

    /// <summary>Starts a run with the carousel's gun through the main menu's own Play, as the player would; false when the scene has no main menu.</summary>
    public bool StartRun()
    {
        if (_loop?.Scene?.FindAll<MainMenu>().FirstOrDefault() is not { } menu) return false;
        menu.Play();
        return true;
    }

    /// <summary>Starts the run of a replay set with <see cref="GameReplays.PlayBack"/>: gun <paramref name="gun"/>, owned or not,
    /// through the main menu's own run start; false when the scene has no main menu.</summary>
    public bool StartReplay(int gun)
    {
        if (_loop?.Scene?.FindAll<MainMenu>().FirstOrDefault() is not { } menu) return false;
        menu.PlayReplay(gun, Replay.RunTape.Playing?.Challenge ?? Replay.RunRecording.NoChallenge);
        return true;
    }

    /// <summary>
    /// Opens a recording file (dropped on the window) and watches it with the replay controls: from a death screen the
    /// watch comes back to it, from anywhere else to the main menu. A file that cannot be played here (damaged, cut,
    /// another version or content), or one opened during a run, leaves the game as it is and shows one line saying why,
    /// which is also returned; null when the watch begins.
    /// </summary>
    public string? OpenReplay(string path)
    {
        var loop = _loop ?? throw new InvalidOperationException("The game is not attached to a loop yet.");
        var name = Engine.Logging.LogText.Escape(Path.GetFileName(path));
        string? refusal = null;
        if (!Replay.ReplayFiles.TryOpen(path, out var recording, out var problem)) refusal = $"The replay '{name}' cannot be played: {problem}.";
        else if (Replay.RunTape.Running && Replay.RunTape.Playing is null) refusal = $"The replay '{name}' can be opened once this run is over.";
        if (refusal is not null)
        {
            loop.Services.Log.Warning(refusal);
            Replay.ReplayNotice.current?.Show(refusal);
            return refusal;
        }
        var shown = Replay.DeathReplays.showing?.Shown();
        Replay.ReplayWatch.Begin(loop.Services, recording!, shown is null ? Replay.WatchEnd.Menu : Replay.WatchEnd.DeathScreen, shown);
        return null;
    }

    /// <summary>Watches, with the replay controls, the recording the host set with <see cref="GameReplays.PlayBack"/> before
    /// the first scene was built (a replay the command line named); its back key or button closes the app.</summary>
    public void WatchReplay(Replay.RunRecording recording)
    {
        var loop = _loop ?? throw new InvalidOperationException("The game is not attached to a loop yet.");
        Replay.ReplayWatch.BeginHere(loop.Services, recording);
    }

    /// <summary>Loads the run's gun again to a full load at once (tools and benchmarks that keep a run climbing).</summary>
    public void Reload()
    {
        if (!Coroutines.gun.Exists() || Coroutines.gun.GetComponent<Gun>() is not { } gun) return;
        // As a bot's refill always did: the gauge catches up at the next shot, which shows the count anew.
        Gun.ammo = gun.fullAmmo;
    }
}
