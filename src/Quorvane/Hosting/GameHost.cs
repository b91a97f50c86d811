using Quorvane.Art;
using Quorvane.Engine.Ads;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.App.Settings;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Web;
using Quorvane.Game;

namespace Quorvane.App.Hosting;

/// <summary>
/// The composition root that the window, headless runs and tests share: settings, log, preference store, web
/// client, services, content and the loop, with the first scene loaded. A scene that cannot be built leaves an
/// empty scene running and says why in <see cref="Problem"/>, so the app shows a message instead of failing.
/// </summary>
internal sealed class GameHost : IDisposable
{
    private readonly List<IDisposable> _owned = [];
    private bool _disposed;

    private GameHost(LaunchOptions options, GameSettings settings, ILog log, IHostPlatform platform)
    {
        Options = options;
        Settings = settings;
        Log = log;
        ContentRoot = Path.GetFullPath(options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));

        // The store opens (SQLite starts, the saves are read) beside the content's first read: neither needs the other.
        var storePath = settings.ResolvedStorePath;
        var opening = Task.Run(() => StartupPhases.Noted("store opened", PreferenceStores.Open(storePath, log)));
        Sprites = new SpriteResourceLoader(ContentRoot, log);
        Resources = CreateResources(ContentRoot, Sprites);
        // The content check comes before anything reads content: the leaderboard takes its codes from Data/Data.
        var contentBroken = !ContentLoads(options.Scene);
        StartupPhases.Mark("content read");
        Store = opening.GetAwaiter().GetResult();
        Own(Store);
        Leaderboard = contentBroken
            ? LeaderboardConnection.Offline()
            : LeaderboardConnection.Open(settings, () => QuorvaneGame.ReadLeaderboardCodes(Resources), log, platform.ServicesMayStart);
        Own(Leaderboard);
        Game.Configure(new GameOptions
        {
            LeaderboardUrl = Leaderboard.BoardUrl,
            ProbeUrl = Leaderboard.ProbeUrl,
            BannerTestMode = settings.Ads.TestMode,
            BannerTestIdentifier = settings.Ads.TestIdentifier,
            // A fixed --seed repeats its session's runs; the service's seeds would change them.
            ServiceSeeds = settings.Seed is null,
            // Saved replays go beside the saves, where the player finds the rest of the game's files.
            ReplayFolder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settings.ResolvedStorePath)) ?? ".", ReplaysFolderName),
        });
        var web = new HttpWebClient(settings.Web.Timeout, Leaderboard.Ready);
        Own(web);
        var seed = settings.Seed ?? System.Random.Shared.Next();
        Seed = seed;
        Audio = new CountingAudio(platform.CreateAudio(settings, log, ContentRoot));
        Own(Audio.Inner);

        Services = new EngineServices
        {
            Log = log,
            Store = Store,
            Web = web,
            Audio = Audio,
            Vibration = platform.CreateVibration(),
            // No ad network on the desktop: the stand-in shows a labelled test banner.
            Ads = new TestAdService(history: 16),
            Random = new GameRandom(seed),
            // Its own sequence: what is only seen never shifts the run's draws.
            CosmeticRandom = new GameRandom(unchecked(seed * 31 + 17)),
        };
        // Worked out beside the start-up, so the first run's recording does not wait for the content's files at its death.
        var root = ContentRoot;
        var fingerprint = Task.Run(() => FingerprintOf(root, log));
        ContentFingerprint = () => fingerprint.GetAwaiter().GetResult();
        GameReplays.UseContentFingerprint(ContentFingerprint);
        Services.Resources = Resources;
        Loop = new GameLoop(Services, BuildScene, new LoopSettings(settings.FixedStep, settings.MaxCatchUpSteps));
        Game.Attach(Loop);
        log.Info($"Random seed {seed} (repeat this run with --seed {seed}).");
        Loop.LoadSceneNow(options.Scene);
        StartupPhases.Mark("first scene built");
        // A scene that did not load has said so; "no main menu" on top would only blur that one line.
        if (options.StartRun && Problem is null) StartFirstRun();
    }

    /// <summary>The folder beside the store that the death screen saves replays into.</summary>
    public const string ReplaysFolderName = "replays";

    /// <summary>The game: its options, its runs and the view of them.</summary>
    public QuorvaneGame Game { get; } = new();

    /// <summary>The app's own options.</summary>
    public LaunchOptions Options { get; }

    /// <summary>The game settings in force.</summary>
    public GameSettings Settings { get; }

    /// <summary>The log (console and file).</summary>
    public ILog Log { get; }

    /// <summary>The preference store.</summary>
    public IPreferenceStore Store { get; }

    /// <summary>The sound output, counting what the game plays.</summary>
    public CountingAudio Audio { get; }

    /// <summary>The services the scenes use.</summary>
    public EngineServices Services { get; }

    /// <summary>The content.</summary>
    public ContentResources Resources { get; }

    /// <summary>Where the leaderboard requests go.</summary>
    public LeaderboardConnection Leaderboard { get; }

    /// <summary>The sprite loader, which also knows which sprites stretch as nine pieces.</summary>
    public SpriteResourceLoader Sprites { get; }

    /// <summary>The game loop with the first scene loaded.</summary>
    public GameLoop Loop { get; }

    /// <summary>The content folder.</summary>
    public string ContentRoot { get; }

    /// <summary>The fingerprint of the content folder, worked out on first use.</summary>
    public Func<ulong> ContentFingerprint { get; }

    /// <summary>The seed of the random source.</summary>
    public int Seed { get; }

    /// <summary>True when the player asked to start a run at once (--start-run).</summary>
    public bool StartRun => Options.StartRun;

    /// <summary>Why the current scene is empty, or null when it loaded.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Reads the settings from <see cref="LaunchOptions.SettingArgs"/>, the environment and appsettings.json, opens
    /// the log (<paramref name="log"/>, or the console and the log file) and builds everything else.
    /// </summary>
    public static GameHost Create(LaunchOptions options, IHostPlatform platform, ILog? log = null)
    {
        var settings = ReadSettings(options, out var problems, out var refused);
        // Only the app refuses to start over them; a host built here (tests, benches) goes on with the defaults.
        foreach (var line in refused) problems.Warning(line);
        return Create(options, settings, problems, platform, log);
    }

    /// <summary>
    /// The settings for this run; their problems are kept in <paramref name="problems"/> until the log is open, and
    /// the command line's own faults (a bad value, an unknown option) in <paramref name="refused"/>, for the app to refuse.
    /// </summary>
    public static GameSettings ReadSettings(LaunchOptions options, out MemoryLog problems, out IReadOnlyList<string> refused)
    {
        problems = new MemoryLog();
        var faults = new List<string>();
        refused = faults;
        return GameSettings.Load(options.SettingArgs, problems, faults);
    }

    /// <summary>Builds everything from settings already read; <paramref name="problems"/> are written to the log first.</summary>
    public static GameHost Create(LaunchOptions options, GameSettings settings, MemoryLog problems, IHostPlatform platform, ILog? log = null)
    {
        FileLog? file = null;
        if (log is null)
        {
            var console = new ConsoleLog();
            file = new FileLog(settings.ResolvedLogFile, console);
            log = new CompositeLog(console, file);
        }
        foreach (var line in problems.Lines) Write(log, line);
        var host = new GameHost(options, settings, log, platform);
        if (file is not null) host._owned.Insert(0, file);
        return host;
    }

    /// <summary>Ends the scene so its last writes happen, then closes audio, web, store and log.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Loop.Scene?.Unload();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Ending the scene failed ({e.GetType().Name}: {e.Message}).");
        }
        // The log file goes last so that every other closing step can still report.
        foreach (var owned in Enumerable.Reverse(_owned)) owned.Dispose();
    }

    /// <summary>Starts a run with the carousel's gun through the main menu's own Play, as the player would.</summary>
    private void StartFirstRun()
    {
        if (!Game.StartRun()) Log.Warning("--start-run: the scene has no main menu, so no run was started.");
    }

    private static ulong FingerprintOf(string root, ILog log)
    {
        try
        {
            return Engine.Content.ContentFingerprint.Of(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A recording made without it names no content, and no replay will take it for this content's.
            log.Error($"The content's fingerprint could not be worked out ({e.Message}); this session's recordings cannot be replayed.");
            return 0;
        }
    }

    private static ContentResources CreateResources(string root, SpriteResourceLoader sprites)
    {
        var resources = new ContentResources(root, new TypeCatalog(QuorvaneGame.Assembly));
        resources.RegisterExtension(".svg", sprites.Load);
        resources.Ignore(SpriteResourceLoader.ManifestFileName);
        // The audio backend synthesizes the sounds itself; as content the recipes are checked like any other file.
        return SoundContent.Register(resources);
    }

    private static void Write(ILog log, Engine.Logging.LogLine line)
    {
        switch (line.Level)
        {
            case LogLevel.Error: log.Error(line.Message); break;
            case LogLevel.Warning: log.Warning(line.Message); break;
            default: log.Info(line.Message); break;
        }
    }

    /// <summary>Reads the scene and the content it names; a fault is reported when the scene is built, in the same words.</summary>
    private bool ContentLoads(string scene)
    {
        try
        {
            Resources.LoadScene(scene);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    private GameScene BuildScene(string name, EngineServices services)
    {
        try
        {
            var scene = Resources.LoadScene(name).Instantiate(services);
            Problem = null;
            return scene;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Problem = Describe(name, e);
            Log.Error(Problem);
            return new GameScene(name, services);
        }
    }

    private string Describe(string name, Exception e)
    {
        if (!Directory.Exists(ContentRoot))
        {
            return $"The content folder '{ContentRoot}' does not exist, so there is nothing to play.";
        }
        if (!File.Exists(Path.Combine(ContentRoot, "Scenes", name + ".json")))
        {
            return $"The scene '{name}' is not in '{Path.Combine(ContentRoot, "Scenes")}' yet, so there is nothing to play.";
        }
        return e is ContentException
            ? $"The scene '{name}' cannot be loaded: {e.Message}"
            : $"The scene '{name}' cannot be loaded ({e.GetType().Name}: {e.Message}).";
    }

    private void Own(object? resource)
    {
        if (resource is IDisposable d) _owned.Add(d);
    }
}
