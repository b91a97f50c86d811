/*
 * Checks the file log's format, flushing, rotation, escaping and behaviour on failure, along with
 * the console and composite logs. Each test writes into its own temporary directory under a manual
 * clock, so time stamps and byte counts can be stated exactly. A MemoryLog serves as the fallback
 * that receives the log's own troubles, and ReadShared reads the file back even while the log
 * holds it open.
 */
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tests.Storage;

namespace Quorvane.Engine.Tests.Logging;

public sealed class FileLogTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Starts at 2031-02-03T04:05:06Z, the time in the expected lines, and moves only when a test
    /// advances it.
    /// </summary>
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
            // Read while the log is still open: a line left in a buffer until Dispose would be
            // missing here.
            Assert.Equal(["2031-02-03T04:05:06.000Z info Upload Successful"], ReadShared(path));
        }

        // The next stamps read 07.500 instead of 06.000, which shows that the time is taken when a
        // line is written.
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
        // A regular file stands where the path needs a directory, so opening fails on every
        // platform and whatever rights the user has.
        File.WriteAllText(_dir.File("plain-file"), "");
        var path = Path.Combine(_dir.File("plain-file"), "game.log");

        using var log = new FileLog(path, _fallback, _clock);
        log.Info("dropped");

        Assert.NotNull(log.Problem);
        Assert.Contains(path, Assert.Single(_fallback.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        // The single line is the warning about the file; "dropped" is not passed on to the
        // fallback.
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
        // The second write comes after the failure and must not add another error, which the
        // single entry below confirms.
        log.Info("second");

        Assert.NotNull(log.Problem);
        Assert.Contains("/dev/full", Assert.Single(_fallback.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_large_log_is_kept_as_the_previous_log_and_a_new_one_starts()
    {
        var path = _dir.File("game.log");
        // One byte over the limit, the smallest size that is certainly too large.
        File.WriteAllText(path, new string('o', (int)FileLog.RotateBytes + 1));

        using (var log = new FileLog(path, _fallback, _clock))
        {
            log.Info("new run");
        }

        // The old content is kept whole under ".1", and the new run's line goes only into the new
        // file.
        Assert.Equal(FileLog.RotateBytes + 1, new FileInfo(path + ".1").Length);
        Assert.Equal(["2031-02-03T04:05:06.000Z info new run"], ReadShared(path));
    }

    [Fact]
    public void A_log_that_reaches_its_size_during_the_session_starts_a_new_file_and_keeps_a_bounded_number_of_old_ones()
    {
        var path = _dir.File("game.log");
        // Each line is 30 characters of time stamp and level, 69 of text and a line feed: 100 bytes.
        var text = new string('x', 69);
        using (var log = new FileLog(path, _fallback, _clock, maxBytes: 1000, keptFiles: 2))
        {
            // The last two characters give way to the line's number, so each line stays 69
            // characters long and the ends of the rotated files show which lines they hold.
            for (var i = 0; i < 35; i++) log.Info(text[..^2] + (i % 100).ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        }

        // 35 lines of 100 bytes: three full files of ten lines were started, the first of them dropped.
        Assert.Equal(["game.log", "game.log.1", "game.log.2"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(1000, new FileInfo(path + ".1").Length);
        Assert.Equal(1000, new FileInfo(path + ".2").Length);
        Assert.EndsWith("29", ReadShared(path + ".1")[^1]);
        Assert.EndsWith("10", ReadShared(path + ".2")[0]);
        Assert.Equal(5, ReadShared(path).Length);
        Assert.EndsWith("34", ReadShared(path)[^1]);
        Assert.Empty(_fallback.Lines);
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_written_whole_into_a_file_of_its_own()
    {
        var path = _dir.File("game.log");
        using (var log = new FileLog(path, _fallback, _clock, maxBytes: 100, keptFiles: 3))
        {
            log.Info("short");
            // "short" takes 30 + 5 + 1 = 36 bytes, so this line of 331 does not fit behind it and
            // starts a new file. It is over 100 bytes by itself, so "after" has to start another
            // one.
            log.Info(new string('y', 300));
            log.Info("after");
        }

        Assert.Equal(["2031-02-03T04:05:06.000Z info short"], ReadShared(path + ".2"));
        Assert.Equal(30 + 300 + 1, new FileInfo(path + ".1").Length);
        Assert.Equal(["2031-02-03T04:05:06.000Z info after"], ReadShared(path));
    }

    public static TheoryData<string, string> OutsideText => new()
    {
        { "Ann\n2031-01-01T00:00:00.000Z error forged", "Ann\\n2031-01-01T00:00:00.000Z error forged" },
        { "\u001b[31mred\u001b[0m", "\\x1B[31mred\\x1B[0m" },
        { "tab\there\rback\bspace\u0000nul\u007fdel", "tab\\there\\rback\\x08space\\x00nul\\x7Fdel" },
        { "\u009b31m C1 and \u202eflipped\u2028line", "\\x9B31m C1 and \\u202Eflipped\\u2028line" },
        { "Zoë 😀 plain", "Zoë 😀 plain" },
    };

    [Theory]
    [MemberData(nameof(OutsideText))]
    public void Control_characters_and_terminal_escapes_reach_the_file_and_the_console_escaped(string message, string shown)
    {
        var path = _dir.File("game.log");
        using (var log = new FileLog(path, _fallback, _clock))
        {
            log.Warning(message);
        }
        var console = new StringWriter();
        // The same writer is given for both outputs, so the text is caught whichever of them
        // errors go to.
        new ConsoleLog(console, console).Error(message);

        Assert.Equal([$"2031-02-03T04:05:06.000Z warning {shown}"], ReadShared(path));
        Assert.Equal($"error: {shown}{Environment.NewLine}", console.ToString());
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
        // The log may still have the file open for writing, and on Windows opening it without
        // sharing write access would fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // Every line ends in a line feed, which would leave an empty last element. Dropping empty
        // entries also means that a blank line in the file goes unnoticed by these tests.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
