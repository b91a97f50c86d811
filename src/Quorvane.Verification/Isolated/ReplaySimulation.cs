using System.Diagnostics;
using Quorvane.Art;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Web;
using Quorvane.Game;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Verification.Isolated;

/// <summary>
/// One replay, composed as the game's own headless replay composes it (the content, the first scene, the recorded gun's
/// run through the main menu, five steps a frame), but with nothing outside the process: the store in memory, no web
/// answers, no sound, no log. Runs only inside a verifier's load context, whose copy of the game it may reset at will.
/// </summary>
internal static class ReplaySimulation
{
    // As the game's headless replay: the loop's most catch-up steps in each frame.
    private const double FrameDelta = 0.1;

    // As the game's headless replay: frames after the recorded death (at the shortest frames) before it gives up.
    private const int GraceFrames = 600;

    // How often the wall clock is read: a frame is five steps, some tens of microseconds.
    private const int FramesPerClockCheck = 16;

    public static ReplayVerdict Play(RunRecording recording, string contentRoot, TimeSpan budget)
    {
        var started = Stopwatch.GetTimestamp();
        // A fresh process's values: the previous replay in this context leaves nothing behind.
        ClassWideValues.Reset(StaticsReset.Session);
        GameReplays.UseContentFingerprint(() => recording.ContentFingerprint);
        GameReplays.PlayBack(recording);
        GameScene? scene = null;
        try
        {
            var loop = Compose(contentRoot, out var game, out var problem);
            scene = loop.Scene;
            if (problem is not null) return ReplayVerdict.Refused(problem);
            if (!game.StartReplay(recording.Gun)) return ReplayVerdict.Refused("the service's content has no main menu to start the run from");
            var driver = new HeadlessDriver(loop, FrameDelta);
            var limit = recording.Result.DeathStep * 20 + GraceFrames * 20L;
            for (long frame = 1; frame <= limit && GameReplays.Replayed is null; frame++)
            {
                driver.Frame();
                scene = loop.Scene;
                if (frame % FramesPerClockCheck == 0 && Stopwatch.GetElapsedTime(started) > budget)
                    return ReplayVerdict.Refused($"the replay took longer than the {budget.TotalSeconds:0.###} s a verification may take");
            }
            if (GameReplays.Replayed is not { } result)
                return ReplayVerdict.Refused($"the replayed run did not end by step {recording.Result.DeathStep + GraceFrames}");
            if (result != recording.Result)
                return ReplayVerdict.Refused($"the recording's own result ({recording.Result}) is not what its replay gives ({result})");
            return new ReplayVerdict(null, recording.Seed, result.Score, result.Coins, result.Refills, result.Boosters, result.DeathStep, result.PoseChecksum);
        }
        finally
        {
            GameReplays.StopPlayBack();
            scene?.Unload();
        }
    }

    // The content read once per verifier and kept, as one game session keeps it across the scene loads of its runs.
    private static (string Root, ContentResources Resources)? _content;

    private static ContentResources ContentOf(string contentRoot)
    {
        if (_content is { } known && known.Root == contentRoot) return known.Resources;
        var sprites = new SpriteResourceLoader(contentRoot, SilentLog.Instance);
        var resources = new ContentResources(contentRoot, new TypeCatalog(QuorvaneGame.Assembly));
        resources.RegisterExtension(".svg", sprites.Load);
        resources.Ignore(SpriteResourceLoader.ManifestFileName);
        SoundContent.Register(resources);
        _content = (contentRoot, resources);
        return resources;
    }

    private static GameLoop Compose(string contentRoot, out QuorvaneGame game, out string? problem)
    {
        var log = SilentLog.Instance;
        var resources = ContentOf(contentRoot);
        game = new QuorvaneGame();
        game.Configure(new GameOptions { LeaderboardUrl = "", ProbeUrl = "" });
        var services = new EngineServices
        {
            Log = log,
            Store = new MemoryPreferenceStore(),
            // Requests stay unanswered: the run never depends on the board, and nothing leaves the process.
            Web = new UnansweredWebClient(),
            Audio = new QuietAudio(),
            Random = new GameRandom(0),
            CosmeticRandom = new GameRandom(17),
            Resources = resources,
        };
        string? failure = null;
        var loop = new GameLoop(services, (name, s) =>
        {
            try
            {
                return resources.LoadScene(name).Instantiate(s);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failure = $"the service's content cannot be played ({e.GetType().Name}: {e.Message})";
                return new GameScene(name, s);
            }
        });
        game.Attach(loop);
        loop.LoadSceneNow(QuorvaneGame.FirstScene);
        problem = failure;
        return loop;
    }
}
