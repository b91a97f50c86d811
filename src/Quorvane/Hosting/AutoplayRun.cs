using System.Diagnostics;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.App.Settings;

namespace Quorvane.App.Hosting;

/// <summary>
/// --headless --autoplay --runs N: plays N runs back to back through the real game with the attentive player, printing
/// a line per run and a closing summary of what the frames cost. The first run is the warm-up (code and content are
/// loaded on first use); with one run only, every frame is measured.
/// </summary>
internal static class AutoplayRun
{
    /// <summary>Plays the session and returns the exit code; <paramref name="output"/> receives the run lines and the summary.</summary>
    public static int Run(LaunchOptions options, GameSettings settings, MemoryLog problems, Func<bool> stop, TextWriter output)
    {
        using var data = AutoplayDataFolder.Choose(settings);
        settings = data.Settings;
        using var file = new FileLog(settings.ResolvedLogFile, new AutoplayConsoleLog());
        var log = new CompositeLog(new AutoplayConsoleLog(), file);
        using var service = StartService(options, ref settings, log);
        var host = GameHost.Create(options, settings, problems, new HeadlessPlatform(), log);
        try
        {
            // The log has already said why.
            if (host.Problem is not null) return ExitCodes.NoScene;
            var where = service is not null ? "service=child-process" : settings.Web.LeaderboardUrl.Length > 0 ? "service=hosted" : "service=embedded";
            output.WriteLine($"autoplay {data.Description} {where} seed={host.Seed} runs={options.Runs}");
            var code = Play(host, service, options.Runs, stop, output, log);
            if (code != ExitCodes.Ok || options.SaveReplayPath is not { } replayPath) return code;
            var saved = ReplayRun.TrySave(replayPath, out var message);
            (saved ? output : Console.Error).WriteLine(message);
            return saved ? ExitCodes.Ok : ExitCodes.Failed;
        }
        finally
        {
            host.Dispose();
        }
    }

    // The game's memory figures would count an embedded service's heap too; in a child process its memory is read apart.
    private static AutoplayServiceProcess? StartService(LaunchOptions options, ref GameSettings settings, ILog log)
    {
        if (settings.Web.LeaderboardUrl.Length > 0) return null;
        var content = Path.GetFullPath(options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        var service = AutoplayServiceProcess.Start(settings, content, out var problem);
        if (service is null)
        {
            log.Warning($"The autoplayer plays against the built-in leaderboard ({problem}); its memory figures count the service's heap too.");
            return null;
        }
        settings = service.PointAt(settings);
        return service;
    }

    private static int Play(GameHost host, AutoplayServiceProcess? service, int runs, Func<bool> stop, TextWriter output, ILog log)
    {
        var loop = host.Loop;
        var driver = new HeadlessDriver(loop, HeadlessRun.FrameDelta);
        var session = new AutoplaySession(driver, host.Game);
        var stats = new AutoplayStats();
        var guard = new FrameGuard(log);
        long? memoryBase = null, memoryLast = null, serviceBase = null, serviceLast = null;
        if (runs == 1) stats.Begin();

        while (session.RunsCompleted < runs && session.Problem is null && !loop.QuitRequested && !stop())
        {
            session.BeforeFrame();
            var phase = session.Phase;
            var scene = loop.Scene;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            guard.Run(driver, static d => d.Frame());
            var ticks = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            stats.Frame(phase, loop.Scene != scene, ticks, bytes);
            if (!session.AfterFrame(out var result)) continue;

            output.WriteLine(result.ToString());
            if (result.Run == 1 && runs > 1) stats.Begin();
            if (result.Run == AutoplaySummary.MemoryBaseRun || result.Run == runs)
            {
                var memory = stats.Forced(static () => GC.GetTotalMemory(forceFullCollection: true));
                var serviceMemory = service?.ResidentBytes();
                output.WriteLine(AutoplaySummary.Memory(result.Run, memory, serviceMemory));
                if (result.Run == AutoplaySummary.MemoryBaseRun) (memoryBase, serviceBase) = (memory, serviceMemory);
                (memoryLast, serviceLast) = (memory, serviceMemory);
            }
        }

        output.WriteLine(AutoplaySummary.Format(session.RunsCompleted, host.Seed, runs > 1, stats, memoryBase, memoryLast, serviceBase, serviceLast));
        if (session.Problem is null) return ExitCodes.Ok;
        log.Error($"Autoplay stopped after {session.RunsCompleted} of {runs} runs: {session.Problem}");
        return ExitCodes.Failed;
    }
}
