using Quorvane.Engine.Logging;
using Quorvane.Engine.Tests.Storage;

namespace Quorvane.Engine.Tests.Logging;

public sealed class FileLogTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly ManualClock _clock = new();
    private readonly MemoryLog _fallback = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_written_and_later_runs_append()
    {
        var path = Path.Combine(_dir.Path, "logs", "game.log");
        using (var first = new FileLog(path, _fallback, _clock))
        {
            first.Info("Upload Successful");
            Assert.Equal(["2031-02-03T04:05:06.000Z info Upload Successful"], ReadShared(path));
        }

        _clock.Advance(TimeSpan.FromMilliseconds(1500));
        using var second = new FileLog(path, _fallback, _clock);
        second.Warning("Error uploading: timeout");
        second.Error("Zoë 😀");

        Assert.Equal(
            ["2031-02-03T04:05:06.000Z info Upload Successful", "2031-02-03T04:05:07.500Z warning Error uploading: timeout", "2031-02-03T04:05:07.500Z error Zoë 😀"],
            ReadShared(path));
        Assert.Null(second.Problem);
        Assert.Empty(_fallback.Lines);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_reported_to_the_fallback_and_lines_are_dropped_quietly()
    {
        File.WriteAllText(_dir.File("plain-file"), "");
        var path = Path.Combine(_dir.File("plain-file"), "game.log");

        using var log = new FileLog(path, _fallback, _clock);
        log.Info("dropped");

        Assert.NotNull(log.Problem);
        Assert.Contains(path, Assert.Single(_fallback.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        Assert.Single(_fallback.Lines);
    }

    [Fact]
    public void A_device_that_refuses_writes_stops_file_logging_with_one_error_and_no_exception()
    {
        if (!File.Exists("/dev/full"))
        {
            Assert.Skip("Needs /dev/full, a device whose writes always fail with 'no space left'.");
        }

        using var log = new FileLog("/dev/full", _fallback, _clock);
        log.Info("first");
        log.Info("second");

        Assert.NotNull(log.Problem);
        Assert.Contains("/dev/full", Assert.Single(_fallback.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_large_log_is_kept_as_the_previous_log_and_a_new_one_starts()
    {
        var path = _dir.File("game.log");
        File.WriteAllText(path, new string('o', (int)FileLog.RotateBytes + 1));

        using (var log = new FileLog(path, _fallback, _clock))
        {
            log.Info("new run");
        }

        Assert.Equal(FileLog.RotateBytes + 1, new FileInfo(path + ".1").Length);
        Assert.Equal(["2031-02-03T04:05:06.000Z info new run"], ReadShared(path));
    }

    [Fact]
    public void A_composite_writes_every_line_to_every_log_in_order()
    {
        var a = new MemoryLog();
        var b = new MemoryLog();
        var both = new CompositeLog(a, b);

        both.Info("one");
        both.Warning("two");
        both.Error("three");

        LogLine[] expected = [new(LogLevel.Info, "one"), new(LogLevel.Warning, "two"), new(LogLevel.Error, "three")];
        Assert.Equal(expected, a.Lines);
        Assert.Equal(expected, b.Lines);
    }

    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
