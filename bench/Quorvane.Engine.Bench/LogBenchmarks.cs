/*
 * Times two pairs of operations, each against its own baseline because results are grouped by
 * category. Setup opens both logs in a fresh temporary folder, and the "line" pair writes to these
 * open logs, so opening is not part of its time. The "open" pair creates, writes to and disposes a
 * log in each call, under separate file names so that it stays off the files Setup holds open.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using NLog;
using NLog.Config;
using NLog.Targets;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Bench;

/// <summary>
/// One log line into a size-rolling file: the engine's own file log beside NLog's file target set up alike (same
/// line shape, 4 MB roll-over, three old files, every line written through), and opening either for a session.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class LogBenchmarks
{
    private const string Line = "Error uploading: timeout";
    private string _folder = "";
    private FileLog _own = null!;
    private LogFactory _factory = null!;
    private Logger _nlog = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quorvane-log-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _own = new FileLog(Path.Combine(_folder, "own.log"));
        (_factory, _nlog) = OpenNLog(Path.Combine(_folder, "nlog.log"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Both logs let go of their files before the folder is deleted; on Windows an open file
        // can make the delete fail.
        _own.Dispose();
        _factory.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("line")]
    public void OwnFileLog() => _own.Warning(Line);

    [Benchmark, BenchmarkCategory("line")]
    public void NLogFileTarget() => _nlog.Warn(Line);

    [Benchmark(Baseline = true), BenchmarkCategory("open")]
    public void OpenOwnFileLog()
    {
        using var log = new FileLog(Path.Combine(_folder, "own-open.log"));
        log.Info(Line);
    }

    [Benchmark, BenchmarkCategory("open")]
    public void OpenNLogFileTarget()
    {
        var (factory, logger) = OpenNLog(Path.Combine(_folder, "nlog-open.log"));
        // NLog opens the file at the first write, so without this line the opening would go
        // unmeasured.
        logger.Info(Line);
        factory.Dispose();
    }

    private static (LogFactory, Logger) OpenNLog(string path)
    {
        // A separate factory keeps this configuration out of NLog's global LogManager, and
        // disposing one factory leaves the other's logger working.
        var factory = new LogFactory();
        var config = new LoggingConfiguration(factory);
        var file = new FileTarget("file")
        {
            FileName = path,
            Layout = @"${date:universalTime=true:format=yyyy-MM-dd\THH\:mm\:ss.fff\Z} ${level:lowercase=true} ${message}",
            ArchiveAboveSize = FileLog.RotateBytes,
            MaxArchiveFiles = FileLog.DefaultKeptFiles,
            KeepFileOpen = true,
            AutoFlush = true,
        };
        config.AddRuleForAllLevels(file);
        factory.Configuration = config;
        return (factory, factory.GetLogger("Quorvane"));
    }
}
