/*
 * Sends raw request targets to a test host and inspects everything it logged. Each request must
 * give exactly one line in the request log category, with percent escapes left undecoded and the
 * code segment replaced by asterisks. A wrong code is masked as well, as the first case shows.
 */
using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Logging;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>The request log line: one line per request whatever its path holds, the reads answered ahead of routing included.</summary>
public sealed class RequestLogTests
{
    [Theory]
    [InlineData("/lb/x%0AForged%20line/pipe/", "/lb/***/pipe/")]
    [InlineData("/elsewhere%0d%0aForged%09line", "/elsewhere%0d%0aForged%09line")]
    [InlineData("/health%07", "/health%07")]
    [InlineData("/lb/" + LeaderboardTestHost.ReadCode + "/pipe/", "/lb/***/pipe/")]
    [InlineData("/board/" + LeaderboardTestHost.ReadCode, "/board/***")]
    public async Task EachRequestIsLoggedOnceWithItsPathEscapedAndItsCodeMasked(string target, string logged)
    {
        var logs = new CapturingLoggerProvider();
        // The inner block disposes the host before the entries are read, so lines written late or
        // during shutdown are checked too.
        await using (var host = await LeaderboardTestHost.StartAsync(logging: l => l.SetMinimumLevel(LogLevel.Trace).AddProvider(logs)))
        {
            await RawHttp.GetAsync(host.Server, target);
        }

        var entries = logs.Entries.ToArray();
        var line = Assert.Single(entries, e => e.Category == RequestLogMiddleware.Category);
        Assert.Contains(logged, line.Message, StringComparison.Ordinal);
        // The control character check covers every category at Trace level, not only the request
        // log.
        foreach (var entry in entries)
        {
            Assert.False(entry.Message.Any(char.IsControl), $"a control character in: {entry.Category}: {entry.Message}");
        }
    }
}
